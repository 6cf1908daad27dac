using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TwistMatch.Game.Presentation;

/// <summary>A sine table shared by the oscillators: 4,096 steps with linear interpolation.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            t[i] = (float)Math.Sin(2.0 * Math.PI * i / Size);
        }
        return t;
    }

    /// <summary>Sine of a phase in cycles; any phase from −64 up is taken modulo one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float cycles)
    {
        float x = (cycles + 64f) * Size;
        int i = (int)x;
        float f = x - i;
        // PERF: the mask keeps i + 1 inside the table, so the bounds checks can go.
        ref float t = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Table), i & (Size - 1));
        float a = t;
        return a + (Unsafe.Add(ref t, 1) - a) * f;
    }
}
