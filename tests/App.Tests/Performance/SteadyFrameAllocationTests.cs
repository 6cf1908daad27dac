using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Tests.Shared;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>
/// The real screens on the headless host, frame after frame once warmed up: the engine's update and the interface's
/// draw list together allocate nothing.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-alloc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(1280, 720, 1f / 60f);
    private readonly InterfaceDrawList _drawList = new();

    public SteadyFrameAllocationTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "ads_consent.json"), "{\"Version\": 1, \"Answer\": \"Agreed\"}");
        DataFolder.Override(_data);
        GameScreen.Catalog = LevelCatalog.Load(folder: Path.Combine(AppProcess.AppFolder, "Assets", "Levels"));
        BootScreen.Register();
        MenuScreen.Register();
        GameScreen.Register(CommandLine.Parse([], out _)!);
        LongLivedObjects.Create();
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One frame as the window runs it, minus the native drawing.</summary>
    private void Frame()
    {
        _host.RunFrame();
        CanvasRenderPass.Build(_drawList);
    }

    private void Check(string scenario, Action frame, int warmUp, int frames)
    {
        AllocationReport report = AllocationProbe.Profile(frame, warmUp, frames);
        _output.WriteLine($"{scenario}: {report}");
        Assert.True(report.Bytes == 0, $"{scenario} allocated {report}");
    }

    private void StartGame(int size = 3, int time = 600, int moves = 500)
    {
        SettingsHolder holder = SettingsHolder.Instance!;
        holder.CachedPlayerSettings.ToggleMusic = false;
        holder.GameSettings = new GameSettings
        {
            Mode = GameSettings.GameMode.CubeWorld,
            LevelNumber = 1,
            StageNumber = 1,
            ShapeSize = new Vector3(size, size, size),
            TimeToResolveSec = time,
            TotalMoveAllowed = moves,
            ObjectiveFaceUp = 999,
            HashKey = "CubeWorld_LVL1_STG1_LTR0",
        };
        _host.LoadScene(GameScreen.SceneName);
        _host.RunFrames(3);
    }

    [Fact]
    public void the_menu_at_rest_allocates_nothing()
    {
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
        Check("menu at rest", Frame, warmUp: 240, frames: 600);
    }
}
