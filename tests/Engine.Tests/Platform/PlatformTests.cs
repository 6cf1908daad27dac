/*
 * Covers small platform services: screen orientation and resize events, the vibration device that
 * only records, opening of web addresses, and the data folder. Several of these keep static state,
 * so the tests that swap the launcher or override the folder put it back in a finally block.
 */
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, true)]
    [InlineData(800, 800, true)]
    public void orientation_is_portrait_unless_wider_than_tall(int w, int h, bool portrait)
    {
        _ = new HeadlessHost(w, h);
        Assert.Equal(portrait, Screen.IsPortrait);
    }

    [Fact]
    public void the_null_vibration_device_keeps_the_first_vibrations_and_then_stops_growing()
    {
        var device = new NullVibrationDevice();
        // The record is filled to its limit first, so the measured loop below sees only calls that
        // must be dropped.
        for (int i = 0; i < NullVibrationDevice.KeptVibrations; i++)
        {
            device.Vibrate(i);
        }
        // The counter covers this thread alone, so tests running in parallel can't disturb the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            device.Vibrate(1000 + i);
            device.Pop();
        }

        // A desktop session vibrates at every turn: the record must not grow for ever.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first values survive and the later ones, from 1000 up, are dropped. Pops are only
        // counted, so their number may keep rising without using memory.
        Assert.Equal(Enumerable.Range(0, NullVibrationDevice.KeptVibrations), device.Vibrations);
        Assert.Equal(10_000, device.Pops);
    }

    [Fact]
    public void resizing_raises_the_event_once_per_change()
    {
        var host = new HeadlessHost(1280, 720);
        int raised = 0;
        Screen.Resized += () => raised++;
        host.Resize(720, 1280);
        // The size is the same as before, so no event may follow. Listeners can take each event as
        // a real change.
        host.Resize(720, 1280);
        Assert.Equal(1, raised);
        Assert.True(Screen.IsPortrait);
    }

    [Fact]
    public void urls_go_to_a_fixed_program_as_one_argument_and_only_http()
    {
        var calls = new List<(string, string[])>();
        Func<string, string[], bool> saved = UrlOpener.Launcher;
        // The recorder takes the place of the real launcher, so no browser starts, and it returns
        // true as a successful launch would.
        UrlOpener.Launcher = (p, a) =>
        {
            calls.Add((p, a));
            return true;
        };
        try
        {
            using var log = new CapturingLogSink();
            Assert.True(UrlOpener.Open("https://example.org/privacy?a=1&b=$(rm -rf ~)"));
            // Another scheme and text that isn't an address are both refused before the launcher
            // is reached, with one warning each.
            Assert.False(UrlOpener.Open("file:///etc/passwd"));
            Assert.False(UrlOpener.Open("not a url; echo hi"));
            Assert.Single(calls);
            Assert.Single(calls[0].Item2);
            // The comparison stops before the shell characters, so the test doesn't fix how those
            // are encoded, only that everything arrives as one argument.
            Assert.StartsWith("https://example.org/privacy?a=1&b=", calls[0].Item2[0]);
            Assert.Equal(2, log.Warnings.Count());
        }
        finally
        {
            UrlOpener.Launcher = saved;
        }
    }

    [Fact]
    public void the_data_folder_follows_xdg_and_can_be_overridden()
    {
        string tmp = Path.Combine(Path.GetTempPath(), "tm-data-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(tmp);
        try
        {
            Assert.Equal(tmp, DataFolder.Path);
        }
        finally
        {
            DataFolder.Override(null);
        }
        if (OperatingSystem.IsLinux())
        {
            // Combining with an empty first part gives just the folder name, so only the last part
            // of the default path is checked. The part before it depends on the user's
            // environment.
            Assert.EndsWith(Path.Combine("", "TwistMatch"), DataFolder.DefaultPath());
        }
    }
}
