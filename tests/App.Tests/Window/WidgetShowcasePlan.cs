using System.Numerics;
using TwistMatch.App.Screens;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;

namespace TwistMatch.App.Tests.Window;

/// <summary>
/// Where the showcase's widgets sit in a window of a given size, in window pixels (top-left origin), worked out
/// on WidgetLab run headless at that size: the same layout code places them in the real window.
/// </summary>
internal sealed class WidgetShowcasePlan
{
    private readonly Dictionary<string, Rect> _places = [];
    private readonly int _height;

    private WidgetShowcasePlan(int height)
    {
        _height = height;
    }

    /// <summary>The centre of a named element.</summary>
    public Vector2 Centre(string name) => At(name, 0.5f, 0.5f);

    /// <summary>A point of a named element's box, from its left (u) and from its top (v), 0 to 1.</summary>
    public Vector2 At(string name, float u, float v)
    {
        Rect r = _places[name];
        return new Vector2(r.XMin + r.Width * u, _height - (r.YMax - r.Height * v));
    }

    public Rect this[string name] => _places[name];

    public static WidgetShowcasePlan Make(int width, int height, params string[] names)
    {
        var host = new HeadlessHost(width, height);
        SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        host.LoadScene(WidgetLabScreen.SceneName);
        host.RunFrames(2);
        // The popup's content is collapsed while closed: open it to measure what is inside.
        PopupWindowController popup = World.FindFirst<PopupWindowController>(includeInactive: true)
            ?? throw new InvalidOperationException("The showcase has no popup window.");
        popup.Open();
        host.RunSeconds(0.6f);
        var plan = new WidgetShowcasePlan(height);
        foreach (string name in names)
        {
            SceneObject obj = World.AllObjects.FirstOrDefault(o => o.Name == name && o.GetComponent<RectTransform>() != null)
                ?? throw new InvalidOperationException($"No element named \"{name}\" in the showcase.");
            plan._places[name] = obj.GetComponent<RectTransform>()!.ScreenBounds;
        }
        return plan;
    }
}
