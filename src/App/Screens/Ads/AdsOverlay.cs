using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Ads;

/// <summary>
/// The rewarded continue's own canvas, over every screen: the consent dialog and the advertisement card. It
/// hangs under the long-lived advertisement loader, so it outlives scene loads like the loader does.
/// </summary>
public static class AdsOverlay
{
    /// <summary>Above the screens' canvases: the card and the dialog are modal.</summary>
    public const int SortingOrder = 900;

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Builds the canvas under <paramref name="host"/> with the dialog and the card on it.</summary>
    public static RectTransform Build(SceneObject host)
    {
        Canvas canvas = Canvas.CreateRoot("Ads Canvas", ReferenceResolution, match: 0.5f);
        canvas.SortingOrder = SortingOrder;
        canvas.SceneObject.Transform.SetParent(host.Transform, worldPositionStays: false);
        // Not canvas.RectTransform: that is set when the canvas wakes, after the template is built.
        RectTransform root = canvas.SceneObject.GetComponent<RectTransform>()!;
        AdCardBuilder.Build(root);
        ConsentDialogBuilder.Build(root);
        return root;
    }

    /// <summary>A panel button of the overlay with a caption that shrinks to fit.</summary>
    internal static CustomUIButton Button(RectTransform rect, string caption, Color edge, Color back, float size = 26f)
    {
        CustomUIButton button = PanelButtons.Add(rect, caption + " button", edge, back);
        RectTransform label = RectTransform.Create("Label", rect);
        label.Stretch(8f);
        Label(label, caption, size, TextAnchor.MiddleCenter, HudColors.Ink);
        return button;
    }

    internal static Text Label(RectTransform rect, string content, float size, TextAnchor alignment, Color color)
    {
        Text text = LabLayout.AddText(rect, content, size, alignment, color);
        text.BestFit = true;
        text.MinSize = 10f;
        text.MaxSize = size;
        return text;
    }
}
