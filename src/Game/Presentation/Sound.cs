using TwistMatch.Engine.Audio;

namespace TwistMatch.Game.Presentation;

/// <summary>A sound asset: a clip with its own volume, base pitch and pitch variance.</summary>
public sealed class Sound
{
    private AudioClip? _clip;
    private Lazy<AudioClip>? _pending;

    /// <summary>
    /// The samples. A sound whose samples are still to be made (see <see cref="SoundBank"/>) makes them now, or
    /// waits for the thread already making them: asking for a sound never gets silence instead.
    /// </summary>
    public AudioClip? clip
    {
        get => _pending is Lazy<AudioClip> pending ? pending.Value : _clip;
        set
        {
            _clip = value;
            _pending = null;
        }
    }

    public SoundCategory category;
    public float volume = 1f;
    public float pitch = 1f;
    public float pitchVariance = 0.05f;

    /// <summary>Asset name, for logs and the sound lab.</summary>
    public string name = "";

    /// <summary>Whether the samples exist already (reading <see cref="clip"/> will not wait).</summary>
    public bool IsReady => _pending is not Lazy<AudioClip> pending || pending.IsValueCreated;

    /// <summary>The samples are made by <paramref name="make"/>, once, by the first thread that asks for them.</summary>
    internal void Defer(Func<AudioClip> make)
    {
        _clip = null;
        _pending = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public override string ToString() => name;
}
