/*
 * Builds the menu's popups on top of MenuParts.PopupWindow, which supplies a hidden window with a
 * panel, a heading and a body. Credits, Quit and Secret each fill that body, connect the buttons
 * to the window or to the MainUIController, choose what the keyboard selects after opening, and
 * store content and controller on the MainUIController. They only build: the windows stay inactive
 * until their controller opens them. The credits text is put together once per built window by
 * CreditsText and Reflow. Row, SliderRow and ToggleRow are layout helpers for window bodies, with
 * tops measured downwards.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>The menu's popup windows: credits, the debug key, and the quit question (the settings are <see cref="SettingsParts"/>).</summary>
public static class MenuWindows
{
    public const string CreditsTitle = "Credits";
    public const string QuitQuestion = "Quit TwistMatch?";

    /// <summary>The project's own credits, above the font's licence.</summary>
    public const string ProjectCredits = """
        TwistMatch

        Game design, code, shapes, palettes, sounds and music: the TwistMatch project.
        Every sound and tune is synthesised by the game itself when it starts.

        Made with .NET and the Raylib-cs bindings of the raylib library (zlib licence).

        The text is set in DejaVu Sans. Its licence follows.
        """;

    /// <summary>
    /// Used both to find the file among the font assets and to name it in the note shown when it
    /// cannot be read.
    /// </summary>
    public const string FontLicenceFile = "DejaVuSans-LICENSE.txt";

    /// <summary>The credits text: the project's credits, then the font's licence as shipped (or a note when it is missing).</summary>
    public static string CreditsText()
    {
        string path = AssetPaths.Combine("Fonts", FontLicenceFile);
        string licence;
        try
        {
            // A missing file or folder raises a kind of IOException, so it ends in the note below,
            // as does a refused read. Other exceptions pass through to the caller.
            licence = Reflow(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log gets the full path and the reason, while the player sees just the file name.
            Log.Warning($"The font licence {path} could not be read ({e.Message}).");
            licence = "(The licence file " + FontLicenceFile + " is missing from this copy of the game.)";
        }
        return ProjectCredits + "\n\n" + licence;
    }

    /// <summary>
    /// The licence file's paragraphs as flowing text: its continuation lines (indented by one space) join the line
    /// above and a line holding only a dot is a blank line, so the window can wrap it at its own width.
    /// </summary>
    public static string Reflow(string text)
    {
        var sb = new System.Text.StringBuilder();
        // Windows line ends are turned into plain ones first, so both kinds of file split the same
        // way.
        foreach (string raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            string line = raw.TrimEnd();
            // Tested before the indentation, because the dot line is usually indented too and
            // would otherwise be joined on as a word. For example, "A", " b", " .", " C" becomes
            // "A b", a blank line, then "C".
            if (line.Trim() == ".")
            {
                sb.Append("\n\n");
            }
            else if (line.StartsWith(' ') && sb.Length > 0 && sb[^1] != '\n')
            {
                // Joins only when there is text on the line above. Right after a dot line the
                // builder ends in a newline, so an indented line starts a new paragraph in the
                // branch below.
                sb.Append(' ').Append(line.Trim());
            }
            else
            {
                // Adds a line break only if there isn't one yet. An empty source line therefore
                // ends the current line without leaving a gap; blank lines in the result come from
                // dot lines.
                if (sb.Length > 0 && sb[^1] != '\n')
                {
                    sb.Append('\n');
                }
                sb.Append(line.Trim());
            }
        }
        return sb.ToString().Trim();
    }

    public static MenuParts.Window Credits(RectTransform parent, MainUIController ui)
    {
        MenuParts.Window w = MenuParts.PopupWindow(parent, "Credits window", CreditsTitle);
        // An invisible strip, 180 units high, along the top edge of the panel. It is not part of
        // the body and is handed to the controller as creditHeader.
        RectTransform header = MenuParts.Child("Credits header", w.Panel, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 180f), 0f, Vector3.One));
        header.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        ui.creditHeader = header;

        // The bottom inset of 84 clears the 64-unit button row and leaves 20 units between them.
        RectTransform view = MenuParts.Child("Viewport", w.Body, RectLayout.Span(Vector2.Zero, Vector2.One, bottom: 84));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.14f, 1f);
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        RectTransform content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        // The width is the viewport's less 32, so 16 on each side. The height stays 0 until
        // OnOpened has measured the text.
        content.SizeDelta = new Vector2(-32f, 0f);
        Text text = content.SceneObject.AddComponent<Text>();
        text.Content = CreditsText();
        text.FontSize = 22f;
        text.Color = MenuParts.Dim;
        text.Alignment = TextAnchor.UpperLeft;
        text.RaycastTarget = false;
        scroll.Content = content;

        CustomUIButton close = MenuParts.ButtonRow(w.Body, 64f, "Close")[0];
        close.onClick += w.Controller.Close;
        // Pivot and anchors at the top: a zero position shows the start of the text.
        w.Controller.OnOpen += () =>
        {
            // Stops any scrolling left from the last time the window was open, which could
            // otherwise carry the text away from the position set next.
            scroll.StopMovement();
            content.AnchoredPosition = Vector2.Zero;
        };
        w.Controller.OnOpened += () =>
        {
            // The text's height at the window's present width, then the start of it in view.
            Canvas.ForceUpdateCanvases();
            // PreferredHeight depends on the wrapping width, so it is read only after the forced
            // layout above. The extra 24 units leave some room around the text at the end of the
            // scroll.
            content.SizeDelta = new Vector2(-32f, text.PreferredHeight + 24f);
            scroll.StopMovement();
            // Set again because the height has just changed and the user may have scrolled since
            // OnOpen.
            content.AnchoredPosition = Vector2.Zero;
        };
        // Subscribed after the measuring handler, so Close is selected once the content has its
        // size.
        MenuParts.SelectOnOpen(w.Controller, close);
        ui.creditWindow = w.Content;
        ui.creditWindowController = w.Controller;
        return w;
    }

    public static MenuParts.Window Quit(RectTransform parent, MainUIController ui)
    {
        MenuParts.Window w = MenuParts.PopupWindow(parent, "Quit window", QuitQuestion);
        // The button row is 70 high, so an inset of 90 keeps the message 20 units above it.
        RectTransform line = MenuParts.Child("Question", w.Body, RectLayout.Span(Vector2.Zero, Vector2.One, bottom: 90));
        MenuParts.AddText(line, "Your progress is saved.", 28f, TextAnchor.MiddleCenter, MenuParts.Dim);
        // The array follows the order of the captions: index 0 is Yes, index 1 is No. Reordering
        // the captions means changing the handlers and the selection below.
        CustomUIButton[] buttons = MenuParts.ButtonRow(w.Body, 70f, "Yes", "No");
        buttons[0].onClick += ui.ConfirmQuit;
        buttons[1].onClick += ui.CancelQuit;
        // No is the safe answer under Enter.
        MenuParts.SelectOnOpen(w.Controller, buttons[1]);
        ui.quitWindow = w.Content;
        ui.quitWindowController = w.Controller;
        return w;
    }

    /// <summary>The hidden debug-key window: a text field, confirm and close, the answer and the mode's state.</summary>
    public static MenuParts.Window Secret(RectTransform parent, MainUIController ui)
    {
        MenuParts.Window w = MenuParts.PopupWindow(parent, "Secret window", "Debug key");
        RectTransform body = w.Body;
        // The rows are stacked by hand from the top of the body: status 0 to 44, info 52 to 92,
        // key field 104 to 164. Changing one height means moving the rows after it.
        RectTransform statusRect = MenuParts.Child("Status", body, Row(0f, 44f));
        Text status = MenuParts.AddText(statusRect, "", 30f, TextAnchor.MiddleCenter, MenuParts.Ink);
        RectTransform infoRect = MenuParts.Child("Info", body, Row(52f, 40f));
        Text info = MenuParts.AddText(infoRect, "", 26f, TextAnchor.MiddleCenter, MenuParts.Dim);

        RectTransform fieldRect = MenuParts.Child("Key field", body, Row(104f, 60f));
        fieldRect.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.14f, 1f);
        InputField field = fieldRect.SceneObject.AddComponent<InputField>();
        RectTransform textRect = RectTransform.Create("Text", fieldRect);
        textRect.Stretch(12f);
        Text typed = MenuParts.AddText(textRect, "", 28f, TextAnchor.MiddleLeft, MenuParts.Ink);
        typed.Wrap = false;
        // MenuParts.AddText turns BestFit on; it is switched off again here so that the letters
        // keep their size of 28 while the key grows longer.
        typed.BestFit = false;
        RectTransform placeholderRect = RectTransform.Create("Placeholder", fieldRect);
        placeholderRect.Stretch(12f);
        Text placeholder = MenuParts.AddText(placeholderRect, "Type the key, then Enter", 26f, TextAnchor.MiddleLeft, new Color(0.5f, 0.53f, 0.62f, 1f));
        placeholder.Wrap = false;
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        field.CharacterLimit = 64;

        // Added to the panel, next to the popup's own content controller, and given the three
        // pieces it works with: the field, the info line and the status line.
        SecretContent secret = w.Panel.SceneObject.AddComponent<SecretContent>();
        secret.textInput = field;
        secret.textInfo = info;
        secret.textStatus = status;
        CustomUIButton[] buttons = MenuParts.ButtonRow(body, 64f, "Confirm", "Close");
        buttons[0].onClick += ui.RegisterSecretCallback;
        buttons[1].onClick += ui.HideSecretPopUpCallback;
        // Enter in the field takes the same path as Confirm. The submitted text is dropped because
        // the callback takes no argument; the field itself is within reach through secretContent.
        field.OnSubmit += _ => ui.RegisterSecretCallback();
        // The field is selected rather than a button, so typing can begin once the window has
        // opened.
        MenuParts.SelectOnOpen(w.Controller, field);
        ui.secretContent = secret;
        ui.secretWindow = w.Content;
        ui.secretWindowController = w.Controller;
        return w;
    }

    /// <summary>A full-width row of a window body, <paramref name="top"/> units below its top.</summary>
    internal static RectLayout Row(float top, float height) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, height), 0f, Vector3.One);

    /// <summary>
    /// Builds a label and a slider side by side: the label takes the first 170 units, and the
    /// slider runs from 180 to 8 short of the right edge. The name serves as caption, object name
    /// and material name. No range or value is set here, so that is left to whoever receives the
    /// slider.
    /// </summary>
    internal static CustomSlider SliderRow(RectTransform body, string name, float top, Action<float> changed)
    {
        RectTransform row = MenuParts.Child(name, body, Row(top, 60f));
        RectTransform label = MenuParts.Child("Label", row, new RectLayout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(170f, 0f), 0f, Vector3.One));
        MenuParts.AddText(label, name, 26f, TextAnchor.MiddleLeft, MenuParts.Ink);
        RectTransform sliderRect = MenuParts.Child(name + " slider", row, RectLayout.Span(Vector2.Zero, Vector2.One, left: 180, right: 8));
        sliderRect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Slider(MenuParts.TrackColor, MenuParts.FillColor, MenuParts.KnobColor, name + " slider");
        CustomSlider slider = sliderRect.SceneObject.AddComponent<CustomSlider>();
        // No transition is used; the slider's look comes from its own material, created for this
        // row alone.
        slider.Transition = Selectable.TransitionMode.None;
        sliderRect.SceneObject.AddComponent<RectTransformSize>();
        slider.onValueChanged += changed;
        return slider;
    }

    /// <summary>
    /// The counterpart of SliderRow for on and off: the label stretches with the row but stops 120
    /// units short of the right edge, where the switch of fixed size sits. The starting state is
    /// left to the caller.
    /// </summary>
    internal static CustomToggle ToggleRow(RectTransform body, string name, float top, Action<bool> changed)
    {
        RectTransform row = MenuParts.Child(name, body, Row(top, 60f));
        RectTransform label = MenuParts.Child("Label", row, RectLayout.Span(Vector2.Zero, Vector2.One, right: 120));
        MenuParts.AddText(label, name, 26f, TextAnchor.MiddleLeft, MenuParts.Ink);
        RectTransform switchRect = MenuParts.Child(name + " switch", row, RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(96f, 48f)));
        switchRect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Toggle(MenuParts.SwitchOff, MenuParts.SwitchOn, MenuParts.KnobColor, name + " switch");
        CustomToggle toggle = switchRect.SceneObject.AddComponent<CustomToggle>();
        toggle.Transition = Selectable.TransitionMode.None;
        switchRect.SceneObject.AddComponent<RectTransformSize>();
        toggle.OnValueChanged += changed;
        return toggle;
    }
}
