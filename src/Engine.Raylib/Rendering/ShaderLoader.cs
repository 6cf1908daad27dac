using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>Loads a shader pair from Assets/Shaders, falling back to built-in source with one warning.</summary>
internal static class ShaderLoader
{
    /// <summary>The loaded shader, or null when neither the file nor the fall-back compiled.</summary>
    public static Rl.Shader? Load(string name, string? fallbackVertex, string? fallbackFragment, out bool usedFallback) =>
        Load(name, fallbackVertex, fallbackFragment, null, out usedFallback);

    /// <param name="defines">Lines put right after each source's #version line (a variant of the same shader).</param>
    public static Rl.Shader? Load(string name, string? fallbackVertex, string? fallbackFragment, string? defines, out bool usedFallback)
    {
        usedFallback = false;
        string vsPath = AssetPaths.Combine("Shaders", name + ".vs");
        string fsPath = AssetPaths.Combine("Shaders", name + ".fs");
        string? problem = null;
        string? vs = null;
        string? fs = null;
        try
        {
            if (File.Exists(fsPath))
            {
                fs = File.ReadAllText(fsPath);
                vs = File.Exists(vsPath) ? File.ReadAllText(vsPath) : null;
                if (vs == null && fallbackVertex != null)
                {
                    problem = $"missing {vsPath}";
                }
            }
            else
            {
                problem = $"missing {fsPath}";
            }
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }

        if (problem == null && fs != null)
        {
            Rl.Shader? s = Compile(WithDefines(vs, defines), WithDefines(fs, defines)!);
            if (s != null)
            {
                return s;
            }
            problem = $"{name} does not compile";
        }

        if (fallbackFragment == null)
        {
            Log.Warning($"Shader \"{name}\" unavailable ({problem}); using a plain fall-back.");
            usedFallback = true;
            return null;
        }
        Log.Warning($"Shader \"{name}\" unavailable ({problem}); drawing flat colours instead.");
        usedFallback = true;
        return Compile(fallbackVertex, fallbackFragment);
    }

    internal static unsafe Rl.Shader? Compile(string? vs, string fs)
    {
        byte[]? vsBytes = vs == null ? null : Utf8(vs);
        byte[] fsBytes = Utf8(fs);
        Rl.Shader s;
        fixed (byte* v = vsBytes)
        fixed (byte* f = fsBytes)
        {
            // A null vertex source means raylib's default vertex stage.
            s = Rl.Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
        // raylib hands back its default shader when compiling or linking fails.
        if (s.Id == 0 || s.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return s;
    }

    /// <summary>The source with extra lines after its first (#version) line.</summary>
    public static string? WithDefines(string? source, string? defines)
    {
        if (source == null || string.IsNullOrEmpty(defines))
        {
            return source;
        }
        int eol = source.IndexOf('\n');
        return eol < 0 ? source + "\n" + defines : source[..(eol + 1)] + defines + "\n" + source[(eol + 1)..];
    }

    private static byte[] Utf8(string text)
    {
        byte[] bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
