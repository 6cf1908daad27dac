/*
 * Draws renderers whose material names its own GLSL program. The first request for a name compiles
 * it and keeps the result, even a failure, in a dictionary that later requests read. A draw
 * uploads the camera, model and time uniforms, then the material's values, then the renderer's
 * block, matching each value to a uniform by property name. The float buffers and the per-program
 * material are shared between draws, so draws must run one after another. A false result means
 * nothing was drawn and the caller has to draw the renderer another way.
 */
using System.Numerics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using EngineMaterial = TwistMatch.Engine.Rendering.Material;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Shaders named by a material ("Arrow" → Assets/Shaders/Arrow.fs, with Arrow.vs or else Unlit.vs). Every
/// material and property-block value is handed to the uniform of the same name: numbers, colours, vectors and
/// textures. A shader that is missing or does not compile is reported once and the plain shader draws instead.
/// </summary>
internal sealed class CustomShaders : IDisposable
{
    private sealed class Entry
    {
        public Rl.Shader Shader;
        public Rl.Material Material;
        public int ViewProj;
        public int Model;
        public int CameraPos;
        public int LightDir;
        public int Time;
        /// <summary>
        /// Uniform locations by property id, filled by Set. A negative location is stored too, so a
        /// name the shader lacks is looked up only once.
        /// </summary>
        public readonly Dictionary<int, int> Locations = [];
    }

    /// <summary>
    /// A null value records a failed load: the files are not read again and the warning is not
    /// repeated for that name.
    /// </summary>
    private readonly Dictionary<string, Entry?> _entries = [];
    /// <summary>
    /// Scratch space overwritten by each draw: 16 floats make four vec4, and the 12 below make
    /// three.
    /// </summary>
    private readonly float[] _rows = new float[16];
    private readonly float[] _columns = new float[12];

    /// <summary>Whether the material's shader could be loaded (false draws it with the plain shader).</summary>
    public bool Has(string shaderName) => Get(shaderName) != null;

    private Entry? Get(string name)
    {
        if (_entries.TryGetValue(name, out Entry? e))
        {
            return e;
        }
        e = Load(name);
        _entries[name] = e;
        return e;
    }

    private static Entry? Load(string name)
    {
        string fs = AssetPaths.Combine("Shaders", name + ".fs");
        string vs = AssetPaths.Combine("Shaders", name + ".vs");
        if (!File.Exists(vs))
        {
            vs = AssetPaths.Combine("Shaders", "Unlit.vs");
        }
        Rl.Shader? shader = null;
        string problem;
        if (!File.Exists(fs))
        {
            problem = $"missing {fs}";
        }
        else
        {
            // Only the fragment file is known to exist here. If Unlit.vs is absent too,
            // ReadAllText throws an IOException and the load ends in the same warning and null.
            try
            {
                shader = ShaderLoader.Compile(File.ReadAllText(vs), File.ReadAllText(fs));
                problem = shader == null ? $"{name} does not compile" : "";
            }
            catch (IOException ex)
            {
                problem = ex.Message;
            }
        }
        if (shader is not Rl.Shader s)
        {
            Log.Warning($"Shader \"{name}\" unavailable ({problem}); drawing it with the plain shader.");
            return null;
        }
        var e = new Entry { Shader = s, Material = Rl.Raylib.LoadMaterialDefault() };
        e.Material.Shader = s;
        // A location is -1 when the shader has no such active uniform; GL ignores writes to -1, so
        // a shader may leave out any of these.
        e.ViewProj = Rl.Raylib.GetShaderLocation(s, "uViewProj");
        e.Model = Rl.Raylib.GetShaderLocation(s, "uModel");
        e.CameraPos = Rl.Raylib.GetShaderLocation(s, "uCameraPos");
        e.LightDir = Rl.Raylib.GetShaderLocation(s, "uLightDir");
        e.Time = Rl.Raylib.GetShaderLocation(s, "uTime");
        return e;
    }

    /// <summary>Draws one renderer with its material's shader; false when that shader is unavailable.</summary>
    public unsafe bool Draw(Renderer r, Rl.Mesh mesh, in Matrix4x4 viewProj, Vector3 cameraPos, Vector3 lightDir, TextureCache textures)
    {
        EngineMaterial mat = r.Material!;
        if (Get(mat.ShaderName) is not Entry e)
        {
            return false;
        }
        Rl.Shader s = e.Shader;
        RaylibConvert.Rows(viewProj, _rows);
        Rl.Raylib.SetShaderValueV(s, e.ViewProj, _rows, Rl.ShaderUniformDataType.Vec4, 4);
        // Three vec4 are enough: the dot product of each with (x, y, z, 1) gives one world
        // coordinate, and an affine matrix's last column is constant.
        RaylibConvert.Columns(r.Transform.LocalToWorldMatrix, _columns);
        Rl.Raylib.SetShaderValueV(s, e.Model, _columns, Rl.ShaderUniformDataType.Vec4, 3);
        Rl.Raylib.SetShaderValue(s, e.CameraPos, cameraPos, Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(s, e.LightDir, lightDir, Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(s, e.Time, Clock.Time, Rl.ShaderUniformDataType.Float);
        int slot = 0;
        // Sent first, so a "_Color" among the material's properties or in the block replaces it.
        Set(e, ShaderProperty.ToId("_Color"), new PropertyValue(PropertyKind.Color, mat.Color.ToVector4(), null), textures, ref slot);
        PropertyBlock defaults = mat.Properties;
        for (int i = 0; i < defaults.Count; i++)
        {
            // Values the block overrides are skipped; a default texture sent here would use up one
            // of the four slots for nothing.
            if (!r.CurrentBlock.HasProperty(defaults.GetIdAt(i)))
            {
                Set(e, defaults.GetIdAt(i), defaults.GetValueAt(i), textures, ref slot);
            }
        }
        PropertyBlock block = r.CurrentBlock;
        for (int i = 0; i < block.Count; i++)
        {
            Set(e, block.GetIdAt(i), block.GetValueAt(i), textures, ref slot);
        }
        // The model matrix already went out as uModel, so raylib gets the identity as its
        // transform.
        Rl.Raylib.DrawMesh(mesh, e.Material, Matrix4x4.Identity);
        return true;
    }

    /// <summary>
    /// Sends one value to the uniform of the same name. The slot counter runs through the whole
    /// draw and rises only when a texture is bound: two resolved textures get slots 0 and 1.
    /// </summary>
    private unsafe void Set(Entry e, int id, PropertyValue v, TextureCache textures, ref int slot)
    {
        if (!e.Locations.TryGetValue(id, out int loc))
        {
            loc = Rl.Raylib.GetShaderLocation(e.Shader, ShaderProperty.NameOf(id));
            e.Locations[id] = loc;
        }
        // Returning here also keeps a texture the shader does not declare from taking a slot.
        if (loc < 0)
        {
            return;
        }
        switch (v.Kind)
        {
            case PropertyKind.Float:
                Rl.Raylib.SetShaderValue(e.Shader, loc, v.Vector.X, Rl.ShaderUniformDataType.Float);
                break;
            // Numbers travel in the vector's X; the cast drops the fraction, so 2.9 is sent as 2.
            case PropertyKind.Int:
                Rl.Raylib.SetShaderValue(e.Shader, loc, (int)v.Vector.X, Rl.ShaderUniformDataType.Int);
                break;
            case PropertyKind.Color:
            case PropertyKind.Vector:
                Rl.Raylib.SetShaderValue(e.Shader, loc, v.Vector, Rl.ShaderUniformDataType.Vec4);
                break;
            // Once slots 0 to 3 are taken this case no longer matches, and further textures are
            // passed over.
            case PropertyKind.Texture when slot < 4:
                if (v.Texture != null && textures.Resolve(v.Texture) is Rl.Texture2D g)
                {
                    // Material map slots are bound by the draw; the named sampler is pointed at the slot.
                    e.Material.Maps[slot].Texture = g;
                    Rl.Raylib.SetShaderValue(e.Shader, loc, slot, Rl.ShaderUniformDataType.Int);
                    slot++;
                }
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
        // Emptied so that no entry can hand out an unloaded shader and a second Dispose finds
        // nothing to unload.
        _entries.Clear();
    }
}
