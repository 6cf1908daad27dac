using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>
/// Puts a <see cref="VolumeProfile"/> on the frame. Only global volumes exist: every enabled one applies, a later
/// one's active override over an earlier one's of the same kind.
/// </summary>
public sealed class Volume : Component
{
    private static readonly List<Volume> Active = [];

    public static IReadOnlyList<Volume> All => Active;

    public bool isGlobal = true;

    /// <summary>0 to 1: how much of the profile's values apply (intensities scale towards their neutral value).</summary>
    public float weight = 1f;

    public VolumeProfile? profile;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
