using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Menus;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// Where a new player's clicks land in a window of a given size, in window pixels (top-left origin), worked out
/// by building the same screens headless at that size: the consent question's agree button, the cube world's
/// card, the first level's node and the one it opens, the menu's play button, the start window's play button and
/// the win window's menu button.
/// </summary>
internal sealed class NewPlayerPlan
{
    private readonly Dictionary<string, Rect> _places = [];
    private readonly int _height;

    private NewPlayerPlan(int height)
    {
        _height = height;
    }

    public const string Agree = "agree";
    public const string CubeWorld = "cube world";
    public const string FirstNode = "first node";
    public const string SecondNode = "second node";
    public const string Play = "play";
    public const string StartPlay = "start play";
    public const string WinMenu = "win menu";

    /// <summary>A point of a named place's box, from its left (u) and from its top (v), 0 to 1.</summary>
    public Vector2 At(string name, float u = 0.5f, float v = 0.5f)
    {
        Rect r = _places[name];
        return new Vector2(r.XMin + r.Width * u, _height - (r.YMax - r.Height * v));
    }

    /// <param name="savesFrom">A data folder whose progress the screens are to show (the tree centres by it).</param>
    /// <param name="returning">Open the menu as it opens after a game of <paramref name="first"/>: on its tree, the level selected.</param>
    public static NewPlayerPlan Make(int width, int height, LevelConfig first, LevelConfig second, string? savesFrom = null, bool returning = false)
    {
        var plan = new NewPlayerPlan(height);
        string data = Path.Combine(Path.GetTempPath(), "twistmatch-plan-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (savesFrom != null)
        {
            foreach (string file in Directory.EnumerateFiles(savesFrom, "*.json"))
            {
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
            }
        }
        DataFolder.Override(data);
        try
        {
            var host = new HeadlessHost(width, height);
            var options = new LaunchOptions();
            ScreenRegistry.Register(options);
            LongLivedObjects.Create();
            if (returning)
            {
                Game.Persistence.SettingsHolder holder = Game.Persistence.SettingsHolder.Instance!;
                holder.showLevelAfterGame = true;
                holder.lastLevelPageType = LevelTree.PageTreeType.Cube;
                holder.lastLevelNodeHash = first.GetHashKey();
                host.LoadScene(MenuScreen.SceneName);
                host.RunSeconds(1.5f);
                plan.Measure(FirstNode, "Node " + first.GetHashKey(), null);
                plan.Measure(SecondNode, "Node " + second.GetHashKey(), null);
                return plan;
            }
            host.LoadScene(MenuScreen.SceneName);
            host.RunFrames(3);

            if (World.FindFirst<ConsentDialog>(includeInactive: true)?.window is PopupWindowController consent)
            {
                consent.Open();
                host.RunSeconds(0.6f);
                plan.Measure(Agree, "Yes", "Consent dialog");
                consent.Close();
                host.RunSeconds(0.6f);
            }
            plan.Measure(CubeWorld, "Cube world", null);
            plan.Measure(Play, "Right button", null);

            MainUIController ui = World.FindFirst<MainUIController>()!;
            ui.SwitchLayoutLevel(LevelTree.PageTreeType.Cube, false);
            host.RunSeconds(1f);
            plan.Measure(FirstNode, "Node " + first.GetHashKey(), null);
            plan.Measure(SecondNode, "Node " + second.GetHashKey(), null);
            host.MouseDown(Centre(plan._places[FirstNode]));
            host.RunFrame();
            host.MouseUp();
            host.RunSeconds(1f);
            ui.RightButtonClick();
            host.RunSeconds(1f);
            plan.Measure(StartPlay, "Play", "Start window");

            Game.Persistence.SettingsHolder.Instance!.GameSettings = new GameSettings(first);
            host.LoadScene(GameScreen.SceneName);
            host.RunFrames(5);
            GameUIController.Instance!.windowWinController!.Open();
            host.RunSeconds(1f);
            plan.Measure(WinMenu, "Menu", "Win window");
        }
        finally
        {
            DataFolder.Override(null);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return plan;
    }

    private static Vector2 Centre(Rect r) => new(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f);

    private void Measure(string place, string name, string? under)
    {
        SceneObject obj = World.AllObjects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy
                && o.GetComponent<RectTransform>() != null && (under == null || HasAncestor(o, under)))
            ?? throw new InvalidOperationException($"No element named \"{name}\"{(under == null ? "" : " in " + under)} is on screen.");
        _places[place] = obj.GetComponent<RectTransform>()!.ScreenBounds;
    }

    private static bool HasAncestor(SceneObject o, string name)
    {
        for (Transform? t = o.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name == name)
            {
                return true;
            }
        }
        return false;
    }
}
