using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Buffer clears made through the system GL library itself. raylib clears colour and depth but never stencil;
/// on the usual combined depth-stencil buffer software GL then has to keep every stencil byte and clears
/// pixel by pixel, where a clear of depth and stencil together is a plain fill. When the background pass
/// covers every pixel, the colour clear is left out altogether. Without the GL entry point, raylib's clear
/// is used.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    private static delegate* unmanaged<uint, void> _clear;
    private static bool _resolved;

    /// <summary>Clears depth and stencil; colour only when asked (a frame whose background covers every pixel needs none).</summary>
    public static void Clear(Rl.Color color, bool includeColor)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        if (!Resolve())
        {
            Rl.Raylib.ClearBackground(color);
            return;
        }
        uint mask = DepthBit | StencilBit;
        if (includeColor)
        {
            Rl.Rlgl.ClearColor(color.R, color.G, color.B, color.A);
            mask |= ColorBit;
        }
        _clear(mask);
    }

    /// <summary>Clears depth and stencil only, keeping what earlier cameras drew (raylib alone can only clear both).</summary>
    public static void DepthOnly()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        if (Resolve())
        {
            _clear(DepthBit | StencilBit);
        }
        else
        {
            Rl.Rlgl.ClearScreenBuffers();
        }
    }

    private static bool Resolve()
    {
        if (!_resolved)
        {
            _resolved = true;
            foreach (string name in LibraryNames())
            {
                if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glClear", out IntPtr fn))
                {
                    _clear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
        }
        return _clear != null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }
        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }
        return ["libGL.so.1", "libGL.so"];
    }
}
