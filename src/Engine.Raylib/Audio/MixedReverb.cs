using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TwistMatch.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace TwistMatch.Engine.Raylib.Audio;

/// <summary>
/// The engine's <see cref="Reverb"/> on the device's mixed output, following <see cref="AudioOutput.ReverbPreset"/>.
/// The sound library calls it on its own thread with the mixed stereo float frames; the preset is only read there.
/// </summary>
internal static unsafe class MixedReverb
{
    // The sound library opens the device at its default rate; the device's own rate is not reported.
    private const int AssumedSampleRate = 48000;
    private const int Channels = 2;

    private static Reverb? _reverb;
    private static bool _attached;

    public static void Attach()
    {
        if (_attached)
        {
            return;
        }
        _reverb = new Reverb(AssumedSampleRate);
        RL.AttachAudioMixedProcessor(&Process);
        _attached = true;
    }

    public static void Detach()
    {
        if (!_attached)
        {
            return;
        }
        RL.DetachAudioMixedProcessor(&Process);
        _attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        Reverb? reverb = _reverb;
        if (reverb == null || buffer == null)
        {
            return;
        }
        try
        {
            reverb.SetPreset(AudioOutput.ReverbPreset);
            reverb.Process(new Span<float>(buffer, (int)frames * Channels), Channels);
        }
        catch (Exception)
        {
            // Nothing may escape into the sound library's thread; the frames play dry.
        }
    }
}
