using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// The clear at the start of each camera: depth and stencil together, through the system GL library itself.
/// raylib clears colour and depth but never stencil; on the usual combined depth-stencil buffer software GL
/// then has to keep every stencil byte and clears pixel by pixel, where a clear of both is a plain fill.
/// Colour is never cleared: the first camera's background pass writes every pixel the scene leaves, and later
/// cameras draw over the earlier ones. Without the GL entry point, raylib's clear of colour and depth is used.
/// </summary>
internal static unsafe class GlClear
{
    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    private static delegate* unmanaged<uint, void> _clear;
    private static bool _resolved;

    public static void DepthAndStencil()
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
