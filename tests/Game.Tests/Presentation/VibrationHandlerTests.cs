/*
 * Checks the path from the static vibration requests through the scene's handler to the device,
 * which is replaced by a recording one. The device has to be in place before the handler is
 * created, since the handler initialises it on starting up. Requests are limited by a minimum
 * interval, and game time is moved by stepping the host's frames.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Presentation;

public class VibrationHandlerTests
{
    private readonly HeadlessHost host = new();
    private readonly NullVibrationDevice device = new();

    /// <summary>
    /// Runs after the host field is built and before any test body, so handlers made by Create find
    /// the recording device.
    /// </summary>
    public VibrationHandlerTests() => Devices.Vibration = device;

    /// <summary>
    /// The frame gives the new component its chance to start before the test uses it.
    /// </summary>
    private VibrationHandler Create()
    {
        var handler = new SceneObject("Vibration").AddComponent<VibrationHandler>();
        host.RunFrame();
        return handler;
    }

    /// <summary>
    /// Short requests are counted as pops and longer ones land in a list, so both are added to
    /// count what reached the device.
    /// </summary>
    private int Total => device.Pops + device.Vibrations.Count;

    [Fact]
    public void two_requests_closer_than_the_interval_make_one_vibration_and_the_second_is_dropped()
    {
        Create();
        VibrationHandler.VibrateShort();
        // 0.03 s is still inside the minimum interval.
        host.RunFrame(0.03f);
        VibrationHandler.VibrateShort();
        // Twenty frames give a postponed vibration time to come out; the total staying at 1 shows
        // the request was dropped, not queued.
        host.RunFrames(20);
        Assert.Equal(1, Total);

        VibrationHandler.VibrateShort();
        Assert.Equal(2, Total);
    }

    [Fact]
    public void switched_off_nothing_vibrates_and_the_rate_limit_is_not_used_up()
    {
        VibrationHandler handler = Create();
        handler.vibrationEnabled = false;
        VibrationHandler.VibrateLong();
        Assert.Equal(0, Total);

        handler.vibrationEnabled = true;
        // No frame passes between the two requests. If the refused one had counted towards the
        // interval, this one would be dropped as well.
        VibrationHandler.VibrateLong();
        Assert.Equal([500], device.Vibrations);
    }

    [Theory]
    [InlineData("short", 1, 0)]
    [InlineData("medium", 0, 100)]
    [InlineData("long", 0, 500)]
    public void each_request_reaches_the_device_with_its_length(string kind, int pops, int milliseconds)
    {
        Create();
        switch (kind)
        {
            case "short":
                VibrationHandler.VibrateShort();
                break;
            case "medium":
                VibrationHandler.VibrateMedium();
                break;
            default:
                VibrationHandler.VibrateLong();
                break;
        }
        Assert.Equal(pops, device.Pops);
        // Zero milliseconds marks the short request, which goes out as a pop and must leave the
        // list empty.
        Assert.Equal(milliseconds == 0 ? [] : new List<int> { milliseconds }, device.Vibrations);
    }

    [Fact]
    public void a_second_handler_removes_itself_and_the_first_survives_scene_changes()
    {
        VibrationHandler first = Create();
        VibrationHandler second = new SceneObject("Vibration 2").AddComponent<VibrationHandler>();
        // The second handler finds the first already registered and destroys itself; one frame is
        // stepped before this is checked.
        host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, VibrationHandler.Instance);
        Assert.True(first.SceneObject.Scene.IsPersistent);
    }

    [Fact]
    public void a_device_that_fails_to_start_is_logged_and_every_request_is_ignored()
    {
        using var log = new CapturingLogSink();
        var broken = new BrokenDevice();
        // Replaces the device from the constructor before the handler exists, so starting up meets
        // the exception.
        Devices.Vibration = broken;
        Create();
        VibrationHandler.VibrateMedium();
        Assert.Contains(log.Errors, m => m.StartsWith("Failed to init vibration interface", StringComparison.Ordinal));
        // After the failed start, requests stop at the handler and the device sees neither a pop
        // nor a vibration.
        Assert.Equal(0, broken.Calls);
    }

    [Fact]
    public void without_a_handler_requests_do_nothing()
    {
        VibrationHandler.VibrateShort();
        VibrationHandler.VibrateLong();
        Assert.Equal(0, Total);
    }

    /// <summary>
    /// Throws on start and counts whatever reaches it afterwards.
    /// </summary>
    private sealed class BrokenDevice : IVibrationDevice
    {
        public int Calls { get; private set; }

        public bool Initialize() => throw new InvalidOperationException("no motor");

        public void Pop() => Calls++;

        public void Vibrate(int milliseconds) => Calls++;
    }
}
