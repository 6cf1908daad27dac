using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>The menu's look and the small pieces its screens are made of: captions, panel buttons, popup windows.</summary>
public static class MenuParts
{
    public static readonly Color Background = new(0.07f, 0.08f, 0.12f, 1f);
    public static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color Dim = new(0.64f, 0.68f, 0.78f, 1f);
    public static readonly Color Accent = new(0.26f, 0.5f, 0.92f, 1f);
    public static readonly Color AccentEdge = new(0.58f, 0.74f, 1f, 1f);
    public static readonly Color CardFill = new(0.14f, 0.17f, 0.25f, 1f);
    public static readonly Color CardEdge = new(0.36f, 0.44f, 0.62f, 1f);
    public static readonly Color WindowFill = new(0.12f, 0.14f, 0.21f, 1f);
    public static readonly Color Dimmer = new(0.01f, 0.02f, 0.05f, 0.7f);
    public static readonly Color TrackColor = new(0.2f, 0.22f, 0.3f, 1f);
    public static readonly Color FillColor = new(0.32f, 0.64f, 1f, 1f);
    public static readonly Color KnobColor = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color SwitchOff = new(0.27f, 0.29f, 0.37f, 1f);
    public static readonly Color SwitchOn = new(0.3f, 0.78f, 0.5f, 1f);

    /// <summary>A caption that takes no pointer input, shrinking to fit when it must.</summary>
    public static Text AddText(RectTransform rect, string content, float size, TextAnchor alignment, Color color, float minSize = 12f)
    {
        Text text = LabLayout.AddText(rect, content, size, alignment, color);
        text.BestFit = true;
        text.MinSize = minSize;
        text.MaxSize = size;
        return text;
    }

    public static RectTransform Child(string name, RectTransform parent, RectLayout layout)
    {
        RectTransform r = RectTransform.Create(name, parent);
        r.Layout = layout;
        return r;
    }

    /// <summary>A button drawn by the state-button shader with a caption in it; it scales a little under the pointer.</summary>
    /// <param name="caption">The caption; null for none (the caller lays out its own content).</param>
    public static CustomUIButton Button(RectTransform parent, string name, string? caption, float textSize = 30f, Color? edge = null, Color? fill = null)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        CustomUIButton button = PanelButtons.Add(rect, name, edge ?? AccentEdge, fill ?? Accent);
        if (caption != null)
        {
            RectTransform label = RectTransform.Create("Label", rect);
            label.Stretch(10f);
            AddText(label, caption, textSize, TextAnchor.MiddleCenter, Ink);
        }
        return button;
    }

    /// <summary>A popup window: a dimming background over the whole parent, a panel with a heading, and a body to fill.</summary>
    public sealed record Window(PopupWindowController Controller, PopupContentController Content, RectTransform Panel, RectTransform Body, Text Heading);

    public static Window PopupWindow(RectTransform parent, string name, string heading)
    {
        RectTransform windowRect = RectTransform.Create(name, parent);
        windowRect.Stretch();
        windowRect.SceneObject.AddComponent<Image>().Color = Dimmer;
        windowRect.SceneObject.AddComponent<CanvasGroup>();

        RectTransform panel = RectTransform.Create(name + " content", windowRect);
        panel.SceneObject.AddComponent<Image>().Material = WidgetMaterials.StateButton(AccentEdge, WindowFill, name + " panel");
        RectTransform head = Child("Heading", panel, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(-48f, 56f), 0f, Vector3.One));
        Text headingText = AddText(head, heading, 38f, TextAnchor.MiddleCenter, Ink);
        RectTransform body = Child("Body", panel, RectLayout.Span(Vector2.Zero, Vector2.One, left: 28, bottom: 24, right: 28, top: 84));

        PopupContentController content = panel.SceneObject.AddComponent<PopupContentController>();
        PopupWindowController controller = windowRect.SceneObject.AddComponent<PopupWindowController>();
        controller.popInSound = SoundBank.Get(SoundBank.PopIn);
        controller.popOutSound = SoundBank.Get(SoundBank.PopOut);
        controller.contentController = content;
        windowRect.SceneObject.SetActive(false);
        return new Window(controller, content, panel, body, headingText);
    }

    /// <summary>A row of buttons along the bottom of a window body, sharing its width.</summary>
    public static CustomUIButton[] ButtonRow(RectTransform body, float height, params string[] captions)
    {
        RectTransform row = Child("Buttons", body, new RectLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, height), 0f, Vector3.One));
        var buttons = new CustomUIButton[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            CustomUIButton b = Button(row, captions[i], captions[i], 28f);
            b.GetComponent<RectTransform>()!.Layout = RectLayout.Span(new Vector2(i / (float)captions.Length, 0f), new Vector2((i + 1) / (float)captions.Length, 1f), left: 10, right: 10);
            buttons[i] = b;
        }
        return buttons;
    }

    /// <summary>Wires a window's buttons for the keyboard: the first is selected when the window has opened.</summary>
    public static void SelectOnOpen(PopupWindowController window, Selectable first)
    {
        window.OnOpened += () => EventSystem.Current?.SetSelectedGameObject(first.SceneObject);
    }

    public static SceneObject Object(RectTransform rect) => rect.SceneObject;
}
