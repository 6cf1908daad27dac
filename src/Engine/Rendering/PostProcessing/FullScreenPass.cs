using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>
/// A full-screen effect drawn by the post-processing pass while this component is enabled. The backend knows
/// the looks by shader name (<see cref="BorderShader"/>, <see cref="RippleShader"/>) and reads their material's
/// properties each frame.
/// </summary>
public sealed class FullScreenPass : Component
{
    /// <summary>An animated coloured frame round the screen: "_Intensity" (0–1), "_Color", "_CellToShards" (1 soft cells, 0 sharp shards).</summary>
    public const string BorderShader = "ScreenBorder";

    /// <summary>A ring that sweeps out from the centre bending the picture: "_Progress" (0 to 2, the ring gone at 2).</summary>
    public const string RippleShader = "ScreenRipple";

    private static readonly List<FullScreenPass> Active = [];

    public static IReadOnlyList<FullScreenPass> All => Active;

    public Material? passMaterial;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
