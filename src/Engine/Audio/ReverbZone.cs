using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Audio;

/// <summary>
/// Puts everything heard in a room while enabled: the last enabled zone's preset is
/// <see cref="AudioOutput.ReverbPreset"/>, which the backend's reverb on the mixed output follows.
/// </summary>
public sealed class ReverbZone : Component
{
    private static readonly List<ReverbZone> Active = [];
    private ReverbPreset _preset = ReverbPreset.ConcertHall;

    public ReverbPreset reverbPreset
    {
        get => _preset;
        set
        {
            _preset = value;
            Publish();
        }
    }

    protected internal override void OnEnable()
    {
        Active.Remove(this);
        Active.Add(this);
        Publish();
    }

    protected internal override void OnDisable()
    {
        Active.Remove(this);
        Publish();
    }

    private static void Publish() => AudioOutput.ReverbPreset = Active.Count > 0 ? Active[^1]._preset : ReverbPreset.None;

    internal static void ResetAll()
    {
        Active.Clear();
        Publish();
    }
}
