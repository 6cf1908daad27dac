using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using EngineMaterial = TwistMatch.Engine.Rendering.Material;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Shaders of interface materials, by the material's shader name. <see cref="Graphic.DefaultShaderName"/> is the
/// plain one (texture times vertex colour, raylib's own). Any other name is a fragment shader registered with
/// <see cref="Register"/> or, failing that, the file Assets/Shaders/Interface/NAME.fs ('/' in the name are
/// folders). It runs after raylib's default vertex stage, so it reads <c>in vec2 fragTexCoord</c> (the quad's
/// texture coordinate), <c>in vec4 fragColor</c> (the vertex colour, fade groups included) and
/// <c>uniform sampler2D texture0</c> (the graphic's texture, white without one), and writes
/// <c>out vec4 finalColor</c>. Every material property goes to the uniform of the same name ("_Angle",
/// "_EdgeColor", "_State", "_SliderValue", "_isOn", "_RectTransformInfo" …), the material colour to "_Color",
/// the frame clock's time to "uTime". A shader that is missing or does not compile gives one warning and the
/// plain shader draws instead.
/// </summary>
public sealed class InterfaceShaders : IDisposable
{
    private static readonly Dictionary<string, (string Fragment, string? Vertex)> Registered = [];
    private static readonly int ColorId = ShaderProperty.ToId("_Color");

    internal sealed class Entry
    {
        public Rl.Shader Shader;
        public int Time;
        public readonly Dictionary<int, int> Locations = [];
    }

    private readonly Dictionary<string, Entry?> _entries = [];

    internal InterfaceShaders()
    {
    }

    /// <summary>Provides a shader from code instead of a file; a vertex source of null keeps raylib's default vertex stage.</summary>
    public static void Register(string shaderName, string fragmentSource, string? vertexSource = null)
    {
        lock (Registered)
        {
            Registered[shaderName] = (fragmentSource, vertexSource);
        }
    }

    /// <summary>The compiled shader for a name, or null for the plain shader (the default name, or one that failed).</summary>
    internal Entry? Get(string shaderName)
    {
        if (shaderName == Graphic.DefaultShaderName)
        {
            return null;
        }
        if (_entries.TryGetValue(shaderName, out Entry? e))
        {
            return e;
        }
        e = Load(shaderName);
        _entries[shaderName] = e;
        return e;
    }

    private static Entry? Load(string name)
    {
        (string Fragment, string? Vertex) source;
        bool registered;
        lock (Registered)
        {
            registered = Registered.TryGetValue(name, out source);
        }
        string problem = "";
        if (!registered)
        {
            string fs = AssetPaths.Combine(["Shaders", "Interface", .. name.Split('/')]) + ".fs";
            string vs = Path.ChangeExtension(fs, ".vs");
            try
            {
                if (File.Exists(fs))
                {
                    source = (File.ReadAllText(fs), File.Exists(vs) ? File.ReadAllText(vs) : null);
                    registered = true;
                }
                else
                {
                    problem = $"missing {fs}";
                }
            }
            catch (IOException ex)
            {
                problem = ex.Message;
            }
        }
        Rl.Shader? shader = registered ? ShaderLoader.Compile(source.Vertex, source.Fragment) : null;
        if (shader is not Rl.Shader s)
        {
            Log.Warning($"Interface shader \"{name}\" unavailable ({(registered ? "it does not compile" : problem)}); drawing it with the plain interface shader.");
            return null;
        }
        var e = new Entry { Shader = s };
        e.Time = Rl.Raylib.GetShaderLocation(s, "uTime");
        return e;
    }

    /// <summary>Hands a material's values to the shader's uniforms; textures take slots from 1 (0 is the graphic's).</summary>
    internal void Apply(Entry e, EngineMaterial material, TextureCache textures)
    {
        Rl.Shader s = e.Shader;
        if (e.Time >= 0)
        {
            Rl.Raylib.SetShaderValue(s, e.Time, Clock.Time, Rl.ShaderUniformDataType.Float);
        }
        Set(e, ColorId, new PropertyValue(PropertyKind.Color, material.Color.ToVector4(), null), textures);
        PropertyBlock props = material.Properties;
        for (int i = 0; i < props.Count; i++)
        {
            Set(e, props.GetIdAt(i), props.GetValueAt(i), textures);
        }
    }

    private static void Set(Entry e, int id, PropertyValue v, TextureCache textures)
    {
        if (!e.Locations.TryGetValue(id, out int loc))
        {
            loc = Rl.Raylib.GetShaderLocation(e.Shader, ShaderProperty.NameOf(id));
            e.Locations[id] = loc;
        }
        if (loc < 0)
        {
            return;
        }
        switch (v.Kind)
        {
            case PropertyKind.Float:
                Rl.Raylib.SetShaderValue(e.Shader, loc, v.Vector.X, Rl.ShaderUniformDataType.Float);
                break;
            case PropertyKind.Int:
                Rl.Raylib.SetShaderValue(e.Shader, loc, (int)v.Vector.X, Rl.ShaderUniformDataType.Int);
                break;
            case PropertyKind.Color:
            case PropertyKind.Vector:
                Rl.Raylib.SetShaderValue(e.Shader, loc, v.Vector, Rl.ShaderUniformDataType.Vec4);
                break;
            case PropertyKind.Texture when v.Texture != null && textures.Resolve(v.Texture) is Rl.Texture2D gpu:
                Rl.Raylib.SetShaderValueTexture(e.Shader, loc, gpu);
                break;
        }
    }

    public void Dispose()
    {
        foreach (Entry? e in _entries.Values)
        {
            if (e != null)
            {
                Rl.Raylib.UnloadShader(e.Shader);
            }
        }
        _entries.Clear();
    }
}
