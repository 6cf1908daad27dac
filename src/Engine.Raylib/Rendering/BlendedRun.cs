namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// A stretch of the batch's triangles drawn with one texture and one blend mode: <see cref="Count"/> indices from
/// <see cref="Start"/>, counted from the run's first vertex <see cref="BaseVertex"/> (16-bit indices reach 65,535).
/// </summary>
internal readonly record struct BlendedRun(int Start, int Count, uint Texture, bool Additive, int BaseVertex = 0);
