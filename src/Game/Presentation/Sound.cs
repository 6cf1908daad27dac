using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>A sound asset: a clip with its own volume, base pitch and pitch variance.</summary>
public sealed class Sound
{
    public AudioClip? clip;
    public SoundCategory category;
    public float volume = 1f;
    public float pitch = 1f;
    public float pitchVariance = 0.05f;

    /// <summary>Asset name, for logs and the sound lab.</summary>
    public string name = "";

    public override string ToString() => name;
}
