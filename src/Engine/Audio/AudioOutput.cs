namespace TwistMatch.Engine.Audio;

/// <summary>The active audio backend; silent until a host installs a real one.</summary>
public static class AudioOutput
{
    private static volatile int _reverbPreset;

    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Global listener volume (0 … 1).</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>The room the mixed output is heard in (set through <see cref="ReverbZone"/>); read from the audio thread.</summary>
    public static ReverbPreset ReverbPreset
    {
        get => (ReverbPreset)_reverbPreset;
        set => _reverbPreset = (int)value;
    }
}
