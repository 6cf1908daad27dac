using System.Globalization;
using System.Text.RegularExpressions;
using TwistMatch.App.Screens;
using TwistMatch.App.Screens.Menu;
using TwistMatch.App.Tests.Support;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>
/// The menu's pages in the real window allocate nothing per frame even in code the runtime has not optimised yet.
/// A player's first minute runs the collections' generic code over our own structs unoptimised (the precompiled
/// image cannot hold it), where a struct key handed to a null check is boxed on every call; the headless tests
/// compile everything optimised and cannot see it. Call counting off keeps that code unoptimised all run long.
/// </summary>
public sealed partial class UnoptimisedMenuAllocationTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData("", "")]
    [InlineData("palettes", "")]
    [InlineData("settings", "snap")]
    public void a_menu_page_allocates_nothing_per_frame_before_the_runtime_optimises_it(string page, string settingsPage)
    {
        string data = AppProcess.TempDataDir("unoptimised-menu");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        // Long enough for the carousel's preview to turn its slices a few times within the counted frames. The
        // first turns come at about a second and make their first-time storage in unoptimised code: left out.
        AppProcess.Result r = AppProcess.Run(["--data-dir", data, "--frames", "1500", "--uncapped", "--stats", "--window", "1280x720"],
            environment: new Dictionary<string, string?>
            {
                ["DOTNET_TC_CallCounting"] = "0",
                [TwistMatch.Engine.Raylib.Hosting.WindowHost.WarmUpVariable] = "3000",
                [MenuScreen.PageVariable] = page,
                [SettingsParts.PageVariable] = settingsPage,
            }, verbose: false);
        Assert.True(r.ExitCode == 0, r.All);
        Match m = PerFrame().Match(r.StdOut);
        Assert.True(m.Success, $"no allocation figure in the stats:\n{r.StdOut}");
        output.WriteLine(m.Value);
        Assert.True(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) == 0, $"page '{page}': {m.Value}");
    }

    [GeneratedRegex(@"per counted frame ([0-9.]+) B \([^)]*\)")]
    private static partial Regex PerFrame();
}
