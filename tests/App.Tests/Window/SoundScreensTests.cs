/*
 * Runs the app's sound features in a separate process and judges them by exit code, output and the
 * files left behind.
 */
using TwistMatch.App.Tests.Support;

namespace TwistMatch.App.Tests.Window;

public class SoundScreensTests
{
    [WindowFact]
    public void the_sound_lab_opens_lists_the_sounds_and_plays_silently_without_a_device()
    {
        AppProcess.Result r = AppProcess.Run(["--scene", "SoundLab", "--frames", "30", "--window", "800x600"]);
        Assert.Equal(0, r.ExitCode);
        // The export test expects the same 43, so a change in the number of sounds touches both.
        Assert.Contains("Synthesised 43 sounds", r.All);
        Assert.DoesNotContain("error:", r.All);
    }

    [Fact]
    public void every_sound_exports_as_a_wav_file_without_opening_a_window()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tm-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppProcess.Result r = AppProcess.Run(["--export-sounds", dir]);
            Assert.Equal(0, r.ExitCode);
            string[] files = Directory.GetFiles(dir, "*.wav");
            Assert.Equal(43, files.Length);
            // A plain WAV header takes 44 bytes, so a longer file holds some samples too.
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 44, f));
        }
        finally
        {
            // The folder is missing if the app failed early, and deleting it then would throw and
            // hide the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void an_export_folder_that_cannot_be_made_fails_with_a_message()
    {
        // This call creates the file, so no folder can be made beneath it.
        string file = Path.GetTempFileName();
        try
        {
            AppProcess.Result r = AppProcess.Run(["--export-sounds", Path.Combine(file, "sub")]);
            Assert.NotEqual(0, r.ExitCode);
            Assert.Contains("Could not write the sounds", r.All);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
