using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Engine.Rendering;
using TwistMatch.Tests.Shared;
using Xunit.Abstractions;

namespace TwistMatch.App.Tests.Performance;

/// <summary>
/// The real screens on the headless host for allocation tests: a frame is the engine's update plus the interface's
/// draw list (what the window does each frame, minus the native drawing), with scripted gestures.
/// </summary>
public abstract class SteadyFrameScreens : IDisposable
{
    protected readonly ITestOutputHelper _output;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "twistmatch-alloc-" + Guid.NewGuid().ToString("N"));
    protected readonly HeadlessHost _host = new(1280, 720, 1f / 60f);
    private readonly InterfaceDrawList _drawList = new();

    protected SteadyFrameScreens(ITestOutputHelper output)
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
        // As the app does at start-up: the sounds are made on other threads, not when first played.
        SoundBank.SynthesiseInBackground().Wait();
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
    protected void Frame()
    {
        _host.RunFrame();
        CanvasRenderPass.Build(_drawList);
    }

    protected void Check(string scenario, Action frame, int warmUp, int frames)
    {
        AllocationReport report = AllocationProbe.Profile(frame, warmUp, frames);
        _output.WriteLine($"{scenario}: {report}");
        Assert.True(report.Bytes == 0, $"{scenario} allocated {report}");
    }

    protected void StartGame(int size = 3, int time = 600, int moves = 500, int match = 3)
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
            MatchNumber = match,
            ObjectiveFaceUp = 999,
            ObjectiveFaceDown = 0,
            ObjectiveFaceFront = 0,
            ObjectiveFaceBack = 0,
            ObjectiveFaceRight = 0,
            ObjectiveFaceLeft = 0,
            ObjectiveAny = 999,
            HashKey = "CubeWorld_LVL1_STG1_LTR0",
        };
        _host.LoadScene(GameScreen.SceneName);
        _host.RunFrames(3);
    }

    protected static GameManager Game => GameManager.Current!;

    /// <summary>The shape's centre on the screen.</summary>
    protected static Vector2 ShapeCentre()
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(Game.cubeTransform!.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The facelet nearest the camera: always in view, whatever the shape's turn.</summary>
    protected static Vector2 NearestFacelet()
    {
        Vector3 eye = Camera.Main!.Transform.Position;
        // A plain loop: the gesture script itself must allocate nothing in the measured frames.
        IReadOnlyList<Facelet> all = Game.cubeData!.Facelets;
        Facelet best = all[0];
        for (int i = 1; i < all.Count; i++)
        {
            if (Vector3.DistanceSquared(all[i].Transform.Position, eye) < Vector3.DistanceSquared(best.Transform.Position, eye))
            {
                best = all[i];
            }
        }
        Vector3 s = Camera.Main.WorldToScreenPoint(best.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// One frame of a looping gesture script: press a slice, drag it past a quarter turn in a few frames, release, then
    /// wait for the turn and whatever it matched to settle; the next turn goes the other way or along the other axis.
    /// </summary>
    protected sealed class SliceTurns(SteadyFrameScreens t, int dragFrames = 8, int restFrames = 70)
    {
        private int _frame;
        private int _turn;
        private Vector2 _from;
        private Vector2 _to;

        public int Turns => _turn;

        public void Step()
        {
            int cycle = dragFrames + 2 + restFrames;
            int at = _frame++ % cycle;
            if (at == 0)
            {
                _from = NearestFacelet();
                float d = 260f * ((_turn & 1) == 0 ? 1f : -1f);
                _to = _from + ((_turn & 2) == 0 ? new Vector2(d, 0f) : new Vector2(0f, d));
                t._host.MouseDown(_from);
            }
            else if (at <= dragFrames)
            {
                t._host.MouseMove(Vector2.Lerp(_from, _to, at / (float)dragFrames));
            }
            else if (at == dragFrames + 1)
            {
                t._host.MouseUp();
                _turn++;
            }
            t.Frame();
        }
    }
}
