namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>A stretch of the batch's triangles drawn with one texture and one blend mode.</summary>
internal readonly record struct BlendedRun(int Start, int Count, uint Texture, bool Additive);
