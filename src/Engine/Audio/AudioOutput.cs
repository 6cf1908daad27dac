namespace TwistMatch.Engine.Audio;

/// <summary>The active audio backend; silent until a host installs a real one.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Global listener volume (0 … 1).</summary>
    public static float MasterVolume { get; set; } = 1f;
}
