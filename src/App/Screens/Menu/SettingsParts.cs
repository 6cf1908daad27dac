/*
 * Builds the settings window in code and wires it to the menu. Build creates the popup, then calls
 * BuildPages twice, for the landscape tabs and the portrait scroller, and hands both sets of pages
 * to one controller. The page builders take their rows from a Flow, which keeps the running
 * position down the columns. The page order in PageNames is shared by the tab headers, the switch
 * in BuildPages, the casts in Build and the index OpenOnPage looks up. Two small components then
 * run each frame: one places the keyboard focus ring, the other keeps the full-screen switches in
 * step with the application. The drawn sprites are kept in static fields, so later builds reuse
 * them.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Menu;

/// <summary>
/// The settings window as scene data: four pages (help, snapping, controls, media) built twice, once as tabs for
/// landscape and once as a vertical page scroller for portrait, with Cancel and Save along the bottom. Closing it
/// any other way than Save (Cancel, Esc) puts the live previews back.
/// </summary>
public static class SettingsParts
{
    public const string WindowTitle = "Settings";
    public const string SaveCaption = "Save";
    public const string CancelCaption = "Cancel";

    /// <summary>Set to help, snap, controls or media to open the settings window on that page (scripted screenshots).</summary>
    public const string PageVariable = "TWISTMATCH_SETTINGS_PAGE";

    /// <summary>The pages' titles, in their order; the keys <see cref="PageVariable"/> takes are beside them.</summary>
    public static readonly (string Key, string Title)[] PageNames =
    [
        ("help", "Help"), ("snap", "Snapping"), ("controls", "Controls"), ("media", "Media"),
    ];

    /// <summary>
    /// Toggle also names the switch's scene object after its caption, so "Hints" gives "Hints
    /// switch" in both layouts; changing a caption renames the object and its material too.
    /// </summary>
    public const string HintsLabel = "Hints";
    public const string ArrowsLabel = "Tutorial arrows";
    public const string SnapMatchLabel = "Turn toward matches";
    public const string SeparateLabel = "One match at a time";
    public const string ColourBlindLabel = "Colour-blind mode";
    public const string CheckerLabel = "Checkered borders";
    public const string ReduceFlashingLabel = "Reduce flashing";
    public const string ConsentCaption = "Privacy and ads consent";
    public const string SnapEdgesLabel = "Snap onto edges";
    public const string SnapCornersLabel = "Snap onto corners";
    public const string SnapFacesLabel = "Snap onto faces";
    public const string SnapHintsLabel = "Turn toward a new hint";
    public const string VibrationsLabel = "Vibrations";
    public const string FullScreenLabel = "Full screen (F11)";

    /// <summary>
    /// These heights and the gap decide how tall a page gets. The help page in one column is the
    /// longest: eight rows starting at 64 end at 64 + 8 × 56 + 7 × 10 = 582, and the "Scroll down"
    /// line takes the lowest 44 units below that.
    /// </summary>
    private const float ToggleHeight = 56f;
    private const float SliderHeight = 96f;
    private const float Gap = 10f;

    /// <summary>What the screen and the tests reach.</summary>
    public sealed record Parts(
        MenuParts.Window Window,
        MainSettingsUIController Controller,
        TabNav Tabs,
        ScrollNav Scroller,
        CustomUIButton Save,
        CustomUIButton Cancel,
        CustomToggle[] FullScreen);

    /// <summary>
    /// Builds both layouts up front and leaves them in the scene together. The pages must exist
    /// before the tab links, the controller's fields and the full-screen handlers are filled, since
    /// all of these hold references to them.
    /// </summary>
    public static Parts Build(RectTransform parent, MainUIController ui)
    {
        MenuParts.Window w = MenuParts.PopupWindow(parent, "Settings window", WindowTitle);
        NavigationScope scope = w.Controller.SceneObject.AddComponent<NavigationScope>();
        scope.SpaceSubmits = true;
        MainSettingsUIController controller = w.Controller.SceneObject.AddComponent<MainSettingsUIController>();

        // The buttons come back in the order of their captions: index 0 is Cancel and index 1 is
        // Save. The handlers below and the returned Parts rely on that.
        CustomUIButton[] buttons = MenuParts.ButtonRow(w.Body, 64f, CancelCaption, SaveCaption);
        // Save is the window's main answer; Cancel looks like the cards.
        buttons[0].GetComponent<Image>()!.Material = WidgetMaterials.StateButton(MenuParts.CardEdge, MenuParts.CardFill, "Settings cancel");
        // The inset of 80 leaves the button row its 64 units and 16 more as a gap.
        RectTransform area = MenuParts.Child("Pages area", w.Body, RectLayout.Span(Vector2.Zero, Vector2.One, bottom: 80));
        // Both BuildPages calls add their media page's full-screen switch here, so the list ends
        // up with two, the landscape one first.
        var fullScreen = new List<CustomToggle>();

        // Landscape: a tab bar over the pages.
        RectTransform landscape = MenuParts.Child("Landscape settings", area, RectLayout.Span(Vector2.Zero, Vector2.One));
        landscape.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        TabNav tabs = landscape.SceneObject.AddComponent<TabNav>();
        tabs.title = w.Heading;
        tabs.changeContent = SoundBank.Get(SoundBank.BigScreenFade);
        RectTransform bar = MenuParts.Child("Tab bar", landscape, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 56f), 0f, Vector3.One));
        RectTransform indicator = MenuParts.Child("Tab indicator", bar, new RectLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(150f, 5f), 0f, Vector3.One));
        Image indicatorImage = indicator.SceneObject.AddComponent<Image>();
        indicatorImage.Color = MenuParts.FillColor;
        indicatorImage.RaycastTarget = false;
        RectTransform landscapePages = MenuParts.Child("Tab pages", landscape, RectLayout.Span(Vector2.Zero, Vector2.One, top: 70));
        landscapePages.SceneObject.AddComponent<RectMask>();
        // No titles here: the tab bar already names the pages.
        SettingsPage[] landscapeSet = BuildPages(landscapePages, columns: 2, titled: false, fullScreen);
        var links = new TabNav.TabLink[landscapeSet.Length];
        for (int i = 0; i < landscapeSet.Length; i++)
        {
            // Header i opens page i, which holds because BuildPages returns its pages in the order
            // of PageNames.
            links[i] = new TabNav.TabLink(TabHeader(bar, i, landscapeSet.Length, PageNames[i].Title), landscapeSet[i]);
        }
        tabs.tabLinks = links;
        tabs.indicator = indicator;

        // Portrait: the pages one under the other in a scroller that snaps from page to page.
        RectTransform portrait = MenuParts.Child("Portrait settings", area, RectLayout.Span(Vector2.Zero, Vector2.One));
        portrait.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.14f, 1f);
        portrait.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = portrait.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = portrait;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        RectTransform content = RectTransform.Create("Content", portrait);
        scroll.Content = content;
        ScrollNav scroller = portrait.SceneObject.AddComponent<ScrollNav>();
        scroller.scrollRect = scroll;
        // The same four pages again as separate controls, in one column and with their titles, as
        // there is no tab bar to name them.
        SettingsPage[] portraitSet = BuildPages(content, columns: 1, titled: true, fullScreen);
        scroller.pages = portraitSet;
        // BuildPages stretches each page over the whole content, so they lie on top of one another
        // until they are laid out; the scroller needs its pages and scroll rectangle set first.
        scroller.LayOutPages();

        // The casts repeat the order of the switch in BuildPages. Moving a page there without
        // moving it here throws an InvalidCastException as soon as the window is built.
        controller.pageHelpLandscape = (PageHelp)landscapeSet[0];
        controller.pageSnapLandscape = (PageSnap)landscapeSet[1];
        controller.pageCtrlsLandscape = (PageCtrls)landscapeSet[2];
        controller.pageMediaLandscape = (PageMedia)landscapeSet[3];
        controller.pageHelpPortrait = (PageHelp)portraitSet[0];
        controller.pageSnapPortrait = (PageSnap)portraitSet[1];
        controller.pageCtrlsPortrait = (PageCtrls)portraitSet[2];
        controller.pageMediaPortrait = (PageMedia)portraitSet[3];

        // The ring hangs from the panel and not from a page, so one ring serves both layouts and
        // the pages' masks don't cut it off at their edges.
        RectTransform frameRect = RectTransform.Create("Focus frame", w.Panel);
        Image frameImage = frameRect.SceneObject.AddComponent<Image>();
        frameImage.Sprite = FocusRing;
        frameImage.Type = Image.ImageType.Sliced;
        frameImage.Color = MenuParts.AccentEdge;
        frameImage.RaycastTarget = false;
        FocusFrame focus = w.Panel.SceneObject.AddComponent<FocusFrame>();
        focus.frame = frameRect;
        focus.image = frameImage;
        focus.scope = scope;
        focus.area = area;
        // Hidden to begin with; FocusFrame turns it on when a key has moved the focus.
        frameImage.Enabled = false;

        w.Content.contentLandscape = landscape.SceneObject;
        w.Content.contentPortrait = portrait.SceneObject;

        CustomToggle[] screens = [.. fullScreen];
        foreach (CustomToggle t in screens)
        {
            // Runs for whichever of the two switches the player flips. Turning one on in windowed
            // mode asks for full screen, then shows both as on.
            t.OnValueChanged += on =>
            {
                // Not a player setting: the window's mode changes at once and is kept with the window's place.
                if (on != Application.IsFullScreen && !Application.FullScreenToggleRequested)
                {
                    // The call is a toggle, not a setter, so it is made only when the wanted state
                    // differs from the present one and no request is waiting; a second call would
                    // undo the first.
                    Application.ToggleFullScreen();
                }
                foreach (CustomToggle other in screens)
                {
                    // Copied without notification, or each switch would run this handler again for
                    // the other.
                    other.SetIsOnWithoutNotify(on);
                }
            };
        }
        w.Controller.SceneObject.AddComponent<FullScreenSwitches>().toggles = screens;

        // Shared by the Save, open and close handlers below: it tells the close handler whether
        // Save caused the closing. Without it a save would be followed by CancelChanges.
        bool saving = false;
        buttons[1].onClick += () =>
        {
            // Set before Close, because the close handler reads it.
            saving = true;
            controller.SaveSettings();
            w.Controller.Close();
        };
        // Cancel only closes. The undoing is left to the close handler, so each other way of
        // closing gets it as well.
        buttons[0].onClick += w.Controller.Close;
        w.Controller.OnOpen += () =>
        {
            // Starts each opening as not saved, so a flag left over from before can't keep the
            // changes of a later cancel.
            saving = false;
            foreach (CustomToggle t in screens)
            {
                // The mode may have changed while the window was closed. Setting the switches
                // silently shows it without running the handler that toggles the mode.
                t.SetIsOnWithoutNotify(Application.IsFullScreen);
            }
        };
        w.Controller.OnClose += () =>
        {
            // Reached however the window closes; only the Save button has raised the flag by then.
            if (!saving)
            {
                controller.CancelChanges();
            }
            saving = false;
        };
        w.Controller.OnOpened += () =>
        {
            // The first control of the page in view takes the keyboard.
            SelectFirst(landscape.SceneObject.ActiveInHierarchy ? tabs.currentVisiblePage : portraitSet[Math.Clamp(scroller.lastPageSnapped, 0, portraitSet.Length - 1)]);
        };

        // OpenOnPage reaches the window and the portrait scroller through these fields, so it
        // works only after Build has run.
        ui.settingsWindow = w.Content;
        ui.settingsWindowController = w.Controller;
        ui.portraitScrollNav = scroller;
        // Save comes before Cancel in Parts, the reverse of their order in the row, hence index 1
        // before index 0.
        return new Parts(w, controller, tabs, scroller, buttons[1], buttons[0], screens);
    }

    /// <summary>Opens the settings window on a page (help, snap, controls or media), in either layout.</summary>
    public static void OpenOnPage(MainUIController ui, string key)
    {
        // The case of the key doesn't matter: "Media" becomes "media" and gives index 3. A key
        // that isn't in the list gives -1.
        int index = Array.FindIndex(PageNames, p => p.Key == key.ToLowerInvariant());
        if (index < 0)
        {
            Log.Warning($"{PageVariable}: unknown page '{key}' (help, snap, controls or media).");
            // An unknown key still opens the window, on the help page.
            index = 0;
        }
        if (ui.settingsWindowController is not Game.Hud.PopupWindowController window)
        {
            return;
        }
        // The page is chosen once the window has opened, not before, and the handler serves a
        // single opening.
        void Show()
        {
            // Removes itself first; otherwise each later opening by the player would jump back to
            // this page.
            window.OnOpened -= Show;
            TabNav? tabs = World.FindFirst<TabNav>();
            // Both layouts are moved to the page, so it is the one in view whichever of them is
            // showing.
            tabs?.SelectIndex(index);
            ui.portraitScrollNav?.ScrollTo(index, instant: true);
            // The tabs' page is preferred; the scroller's is used when there are no tabs or they
            // have no current page. The index is checked against the scroller's own array, which
            // is filled separately.
            SettingsPage? page = tabs?.currentVisiblePage ?? (ui.portraitScrollNav is { } nav && index < nav.pages.Length ? nav.pages[index] : null);
            SelectFirst(page);
        }
        // Subscribed before Open, so the event can't be missed if it is raised during that call.
        // It also comes after the handler added in Build, so the control selected here replaces
        // the one selected there.
        window.OnOpened += Show;
        window.Open();
    }

    /// <summary>
    /// Gives the keyboard focus to the first selectable control found on the page. A null page, a
    /// page without controls or a missing event system leaves the selection as it was.
    /// </summary>
    private static void SelectFirst(SettingsPage? page)
    {
        if (page?.GetComponentInChildren<Selectable>() is Selectable first && EventSystem.Current is EventSystem es)
        {
            es.SetSelectedGameObject(first.SceneObject);
        }
    }

    private static TabItem TabHeader(RectTransform bar, int index, int count, string caption)
    {
        // The headers share the bar equally: with four tabs, index 1 spans 0.25 to 0.5 of its
        // width. The float casts matter, as whole-number division would give 0 for each left edge.
        // The 8 units kept free below leave room for the indicator, which is 5 high.
        RectTransform rect = MenuParts.Child("Tab " + caption, bar, RectLayout.Span(new Vector2(index / (float)count, 0f), new Vector2((index + 1) / (float)count, 1f), left: 6, right: 6, bottom: 8));
        Image back = rect.SceneObject.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0f);
        TabItem tab = rect.SceneObject.AddComponent<TabItem>();
        // Only the keyboard focus shows on the face: a faint panel behind the caption.
        tab.Colors = ColorBlock.Default with
        {
            NormalColor = new Color(1f, 1f, 1f, 0f),
            HighlightedColor = new Color(0.6f, 0.7f, 1f, 0.12f),
            PressedColor = new Color(0.6f, 0.7f, 1f, 0.2f),
            SelectedColor = new Color(0.6f, 0.7f, 1f, 0.28f),
            DisabledColor = new Color(1f, 1f, 1f, 0f),
        };
        tab.scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        tab.scaler.scaleFactor = 1.05f;
        tab.rectTransform = rect;
        tab.selectedColor = MenuParts.Ink;
        tab.unSelectedColor = new Color(0.5f, 0.53f, 0.62f, 1f);
        RectTransform labelRect = RectTransform.Create("Label", rect);
        labelRect.Stretch(4f);
        // The caption starts in the unselected colour, for each tab alike.
        tab.label = MenuParts.AddText(labelRect, caption, 30f, TextAnchor.MiddleCenter, tab.unSelectedColor);
        return tab;
    }

    /// <summary>
    /// Makes one page per entry of PageNames, in that order, and appends the media page's
    /// full-screen switch to the list it is given. Each page gets a Flow of its own, so its rows
    /// start again from the top.
    /// </summary>
    private static SettingsPage[] BuildPages(RectTransform parent, int columns, bool titled, List<CustomToggle> fullScreen)
    {
        var pages = new SettingsPage[PageNames.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            RectTransform rect = MenuParts.Child(PageNames[i].Title + " page", parent, RectLayout.Span(Vector2.Zero, Vector2.One));
            rect.SceneObject.AddComponent<CanvasGroup>();
            // With a title the rows start at 64: the title lies from 10 to 54 below the top edge,
            // which leaves 10 free. Without one they start at 6.
            var flow = new Flow(rect, columns, titled ? 64f : 6f);
            if (titled)
            {
                RectTransform head = MenuParts.Child("Page title", rect, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-24f, 44f), 0f, Vector3.One));
                MenuParts.AddText(head, (i + 1) + " / " + pages.Length + "   " + PageNames[i].Title, 32f, TextAnchor.MiddleLeft, MenuParts.AccentEdge);
            }
            // The last page has nothing after it, and the check also keeps the index i + 1 inside
            // PageNames.
            if (titled && i + 1 < pages.Length)
            {
                // The scroller shows one page at a time: say what comes next.
                RectTransform next = MenuParts.Child("Next page", rect, new RectLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(-24f, 36f), 0f, Vector3.One));
                MenuParts.AddText(next, "Scroll down: " + PageNames[i + 1].Title, 24f, TextAnchor.MiddleCenter, MenuParts.Dim);
            }
            // The order must match PageNames, which supplies the titles, and the casts in Build.
            // The last arm takes whatever index is left, so a fifth name would build a second
            // media page unless it gets an arm of its own.
            pages[i] = i switch
            {
                0 => Help(rect, flow),
                1 => Snap(rect, flow),
                2 => Controls(rect, flow),
                _ => Media(rect, flow, fullScreen),
            };
            pages[i].content = rect;
        }
        return pages;
    }

    private static PageHelp Help(RectTransform rect, Flow flow)
    {
        PageHelp page = rect.SceneObject.AddComponent<PageHelp>();
        page.toggleHints = Toggle(flow.Next(ToggleHeight), HintsLabel).Toggle;
        page.toggleTuto = Toggle(flow.Next(ToggleHeight), ArrowsLabel).Toggle;
        page.toggleSnapMatch = Toggle(flow.Next(ToggleHeight), SnapMatchLabel).Toggle;
        page.toggleMatchesSeparate = Toggle(flow.Next(ToggleHeight), SeparateLabel).Toggle;
        // Splits the eight rows four and four in landscape; in portrait the call changes nothing
        // and the rows run on.
        flow.NextColumn();
        page.toggleDaltonMode = Toggle(flow.Next(ToggleHeight), ColourBlindLabel).Toggle;
        page.toggleCheckerGrid = Toggle(flow.Next(ToggleHeight), CheckerLabel).Toggle;
        page.toggleReduceFlashing = Toggle(flow.Next(ToggleHeight), ReduceFlashingLabel).Toggle;
        RectTransform consentRow = flow.Next(ToggleHeight);
        CustomUIButton consent = MenuParts.Button(consentRow, "Consent button", ConsentCaption, 24f, MenuParts.CardEdge, MenuParts.CardFill);
        consent.GetComponent<RectTransform>()!.Stretch(2f);
        // Acts at once when clicked, apart from Save and Cancel: the page keeps no reference to
        // this button.
        consent.onClick += AdLoader.RequestConsentForm;
        return page;
    }

    private static PageSnap Snap(RectTransform rect, Flow flow)
    {
        PageSnap page = rect.SceneObject.AddComponent<PageSnap>();
        page.toggleSnapEdges = Toggle(flow.Next(ToggleHeight), SnapEdgesLabel).Toggle;
        page.toggleSnapCorners = Toggle(flow.Next(ToggleHeight), SnapCornersLabel).Toggle;
        flow.NextColumn();
        page.toggleSnapFaces = Toggle(flow.Next(ToggleHeight), SnapFacesLabel).Toggle;
        page.toggleSnapHints = Toggle(flow.Next(ToggleHeight), SnapHintsLabel).Toggle;
        return page;
    }

    private static PageCtrls Controls(RectTransform rect, Flow flow)
    {
        PageCtrls page = rect.SceneObject.AddComponent<PageCtrls>();
        page.toggleVibrations = Toggle(flow.Next(ToggleHeight), VibrationsLabel).Toggle;
        (CustomToggle circular, Text circularText) = Toggle(flow.Next(ToggleHeight), PageCtrls.CircularText);
        page.toggleCircularMode = circular;
        // The page keeps the caption too, besides the switch, so the text can be changed later.
        page.toggleCircularText = circularText;
        // The sliders below get their first captions from 0.75. That number only forms the text;
        // no slider value is set here.
        flow.NextColumn();
        (page.slideCubeSensibility, page.labelCubeSensibility) = Slider(flow.Next(SliderHeight), "Cube sensibility", PageCtrls.CubeSensibilityLabel(0.75f));
        (page.slideFaceSensibility, page.labelFaceSensibility) = Slider(flow.Next(SliderHeight), "Face sensibility", PageCtrls.FaceSensibilityLabel(0.75f));
        return page;
    }

    private static PageMedia Media(RectTransform rect, Flow flow, List<CustomToggle> fullScreen)
    {
        PageMedia page = rect.SceneObject.AddComponent<PageMedia>();
        (page.volumeSound, page.labelSound) = Volume(flow.Next(SliderHeight), "Sound", PageMedia.Label(PageMedia.SoundFormat, 0.5f));
        // Set for the sound volume only, not for the music.
        page.volumeSound.testSound = true;
        (page.volumeMusic, page.labelMusic) = Volume(flow.Next(SliderHeight), "Music", PageMedia.Label(PageMedia.MusicFormat, 0.5f));
        flow.NextColumn();
        (page.slideBloom, page.labelBloom) = Slider(flow.Next(SliderHeight), "Bloom", PageMedia.Label(PageMedia.BloomFormat, 0.5f));
        // Goes into the shared list and not into a field of the page, because the full-screen mode
        // is handled in Build and not by the settings controller.
        fullScreen.Add(Toggle(flow.Next(ToggleHeight), FullScreenLabel).Toggle);
        return page;
    }

    /// <summary>A switch at the right of a row, its caption filling the rest.</summary>
    private static (CustomToggle Toggle, Text Label) Toggle(RectTransform row, string caption)
    {
        // The switch is 96 wide and centred 52 from the right edge, so it takes the strip from 4
        // to 100; the caption's inset of 116 leaves 16 between them.
        RectTransform labelRect = MenuParts.Child("Label", row, RectLayout.Span(Vector2.Zero, Vector2.One, left: 4, right: 116));
        Text label = MenuParts.AddText(labelRect, caption, 26f, TextAnchor.MiddleLeft, MenuParts.Ink, 14f);
        RectTransform switchRect = MenuParts.Child(caption + " switch", row, RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-52f, 0f), new Vector2(96f, 46f)));
        switchRect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Toggle(MenuParts.SwitchOff, MenuParts.SwitchOn, MenuParts.KnobColor, caption + " switch");
        CustomToggle toggle = switchRect.SceneObject.AddComponent<CustomToggle>();
        toggle.Transition = Selectable.TransitionMode.None;
        switchRect.SceneObject.AddComponent<RectTransformSize>();
        // The whole row takes the click, not only the switch.
        RectTransform hit = MenuParts.Child("Row hit", row, RectLayout.Span(Vector2.Zero, Vector2.One));
        // Placed behind the caption and the switch, though it is created last. In front, it would
        // take the presses meant for the switch.
        hit.Transform.SetAsFirstSibling();
        // Fully transparent: the image is there to catch clicks over the row, not to be seen.
        hit.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        hit.SceneObject.AddComponent<RowRelay>().target = toggle;
        return (toggle, label);
    }

    /// <summary>A caption over a slider.</summary>
    private static (CustomSlider Slider, Text Label) Slider(RectTransform row, string name, string caption)
    {
        // In a row of 96 the caption takes the top 40. The bar below is anchored to the bottom
        // edge, where the negative top inset reaches upward: it runs from 4 to 46, so 10 units
        // stay free between them.
        RectTransform labelRect = MenuParts.Child("Label", row, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-8f, 40f), 0f, Vector3.One));
        Text label = MenuParts.AddText(labelRect, caption, 26f, TextAnchor.MiddleLeft, MenuParts.Ink, 14f);
        CustomSlider slider = SliderBar(MenuParts.Child(name + " slider", row, RectLayout.Span(Vector2.Zero, new Vector2(1f, 0f), left: 4, right: 8, bottom: 4, top: -46)), name);
        return (slider, label);
    }

    /// <summary>
    /// Shared by the plain sliders and the volume rows, so they look and step alike. It sets no
    /// value.
    /// </summary>
    private static CustomSlider SliderBar(RectTransform rect, string name)
    {
        rect.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Slider(MenuParts.TrackColor, MenuParts.FillColor, MenuParts.KnobColor, name + " slider");
        CustomSlider slider = rect.SceneObject.AddComponent<CustomSlider>();
        slider.Transition = Selectable.TransitionMode.None;
        slider.stepSize = 0.05f;
        rect.SceneObject.AddComponent<RectTransformSize>();
        return slider;
    }

    /// <summary>A caption over a mute button and a volume slider.</summary>
    private static (VolumeInput Input, Text Label) Volume(RectTransform row, string name, string caption)
    {
        RectTransform labelRect = MenuParts.Child("Label", row, new RectLayout(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-8f, 40f), 0f, Vector3.One));
        Text label = MenuParts.AddText(labelRect, caption, 26f, TextAnchor.MiddleLeft, MenuParts.Ink, 14f);
        // Sits on the row itself and is given the slider, button, icon and sounds below, which are
        // its parts.
        VolumeInput input = row.SceneObject.AddComponent<VolumeInput>();

        RectTransform buttonRect = MenuParts.Child(name + " mute", row, new RectLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(4f, 2f), new Vector2(60f, 50f), 0f, Vector3.One));
        CustomUIButton button = PanelButtons.Add(buttonRect, name + " mute", MenuParts.CardEdge, MenuParts.CardFill);
        RectTransform iconRect = MenuParts.Child("Icon", buttonRect, RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(38f, 38f)));
        Image icon = iconRect.SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;

        // The left inset of 76 clears the mute button, which runs from 4 to 64, by 12.
        CustomSlider slider = SliderBar(MenuParts.Child(name + " slider", row, RectLayout.Span(Vector2.Zero, new Vector2(1f, 0f), left: 76, right: 8, bottom: 4, top: -46)), name);
        input.slider = slider;
        input.sliderImage = slider.GetComponent<Image>();
        input.button = button;
        input.icon = icon;
        input.volumeOnSprite = SpeakerOn;
        input.volumeOffSprite = SpeakerOff;
        input.btDown = SoundBank.Get(SoundBank.ButtonDown);
        // Reuses the button sound, so it has to follow the line that loads it.
        input.touchTestSound = input.btDown;
        return (input, label);
    }

    /// <summary>Places a page's rows down its columns.</summary>
    private sealed class Flow(RectTransform page, int columns, float firstTop)
    {
        /// <summary>
        /// Kept unchanged so that a second column can start at the same height as the first.
        /// </summary>
        private readonly float top = firstTop;
        private int column;
        /// <summary>
        /// Distance from the page's top edge to the next row, counted downward.
        /// </summary>
        private float y = firstTop;
        private int rows;

        /// <summary>
        /// Makes a row at the current height and moves on by its height plus the gap. Starting from
        /// 6, a switch row of 56 is placed at 6 and the next one at 72. Callers therefore get their
        /// rows in the order they ask for them.
        /// </summary>
        public RectTransform Next(float height)
        {
            float side = columns > 1 ? 14f : 8f;
            // The row is anchored to its column's share of the page: column 1 of 2 spans 0.5 to 1.
            // The negative width takes the margin off both sides, 28 in all with two columns, and
            // the height is negated because y grows upward. Names read "Row 0.0", "Row 0.1" and,
            // in the second column, "Row 1.0".
            RectTransform row = MenuParts.Child("Row " + column + "." + rows++, page, new RectLayout(
                new Vector2(column / (float)columns, 1f), new Vector2((column + 1) / (float)columns, 1f), new Vector2(0.5f, 1f),
                new Vector2(0f, -y), new Vector2(-2f * side, height), 0f, Vector3.One));
            y += height + Gap;
            return row;
        }

        /// <summary>Landscape pages go on in a second column; a single-column page simply goes on down.</summary>
        public void NextColumn()
        {
            // With one column 0 + 1 < 1 fails, so the height is kept and the rows go on below.
            // With two, the first call moves over and a second would do nothing.
            if (column + 1 < columns)
            {
                column++;
                y = top;
                rows = 0;
            }
        }
    }

    /// <summary>A click anywhere on a switch's row flips the switch, as a click on the switch itself would.</summary>
    private sealed class RowRelay : Component, IPointerClickHandler
    {
        public CustomToggle? target;

        public bool OnPointerClick(PointerEventData eventData)
        {
            // Without a target, or for another mouse button, the click is reported as not handled.
            if (target == null || eventData.Button != PointerEventData.InputButton.Left)
            {
                return false;
            }
            // Moves the focus to the switch as well, so the arrow keys go on from the row that was
            // clicked.
            target.Select();
            return target.OnPointerClick(eventData);
        }
    }

    /// <summary>
    /// A ring around the control that has the keyboard focus, shown once a key moved or used it and hidden at
    /// the next mouse press (the pointer shows its own highlight). Only over the pages: the window's buttons
    /// show their focus themselves.
    /// </summary>
    private sealed class FocusFrame : Component
    {
        public RectTransform? frame;
        public Image? image;
        public NavigationScope? scope;
        public RectTransform? area;
        private static readonly Vector2 Half = new(0.5f);
        /// <summary>
        /// True while the last relevant input was a navigation key; it outlives the frame of the
        /// key press, so the ring stays until a pointer press.
        /// </summary>
        private bool keyboard;

        protected override void Update()
        {
            // Build assigns these after adding the component, so nothing is done until all four
            // are there.
            if (frame == null || image == null || scope == null || area == null)
            {
                return;
            }
            Engine.Input.InputState input = Engine.Input.InputSystem.Current;
            // Tested before the keys, so a press and a key in the same frame leave the ring
            // hidden.
            if (input.WasMouseButtonPressed(0) || input.PrimaryPressed)
            {
                keyboard = false;
            }
            else if (Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Tab) || Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Up)
                || Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Down) || Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Left)
                || Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Right))
            {
                // Tab and the four arrows bring the ring up; other keys leave the flag as it is.
                keyboard = true;
            }
            SceneObject? selected = EventSystem.Current?.CurrentSelected;
            RectTransform? target = selected?.GetComponent<RectTransform>();
            // The focus must be on an active control of this window whose centre lies inside the
            // pages area. That leaves out Save and Cancel below it, and controls scrolled out of
            // view.
            bool show = keyboard && target != null && selected!.ActiveInHierarchy && scope.Contains(selected)
                && area.ScreenBounds.Contains(target.ScreenBounds.Center);
            if (image.Enabled != show)
            {
                image.Enabled = show;
            }
            if (!show || frame.Parent is not RectTransform panel)
            {
                return;
            }
            // Read anew each frame, so the ring follows its control while the page scrolls or the
            // window changes size.
            Rect box = target!.ScreenBounds;
            panel.ScreenToLocalPoint(box.Min, out Vector2 a);
            panel.ScreenToLocalPoint(box.Max, out Vector2 b);
            // The ring is anchored to the panel's centre, so that centre is subtracted from the
            // middle of the two corners. A control whose corners convert to (100, 40) and (196,
            // 86) has its middle at (148, 63) and gets a ring of 110 by 60, which is 7 wider on
            // each side. The absolute value keeps the size positive if the y axes run in opposite
            // directions.
            Vector2 position = (a + b) * 0.5f - panel.Rect.Center;
            Vector2 size = Vector2.Abs(b - a) + new Vector2(14f);
            // Skips the writes when nothing has moved. The anchor is part of the test so that the
            // first pass sets the anchors even if position and size happen to match.
            if (position == frame.AnchoredPosition && size == frame.SizeDelta && frame.AnchorMin == Half)
            {
                return;
            }
            frame.AnchorMin = Half;
            frame.AnchorMax = Half;
            frame.Pivot = Half;
            frame.AnchoredPosition = position;
            frame.SizeDelta = size;
        }
    }

    /// <summary>The full-screen switches follow F11 while the window is open.</summary>
    private sealed class FullScreenSwitches : Component
    {
        public CustomToggle[] toggles = [];

        protected override void Update()
        {
            bool actual = Application.IsFullScreen;
            // While a request is waiting the application still reports the old mode, and copying
            // that would flip back the switch just clicked. Looking at the first switch is enough,
            // since they are changed together; the length is tested before it is read.
            if (toggles.Length == 0 || Application.FullScreenToggleRequested || toggles[0].IsOn == actual)
            {
                return;
            }
            foreach (CustomToggle t in toggles)
            {
                t.SetIsOnWithoutNotify(actual);
            }
        }
    }

    private static Sprite? _focusRing;

    /// <summary>A rounded outline, sliced so it keeps its corners at any size.</summary>
    private static Sprite FocusRing => _focusRing ??= DrawFocusRing();

    /// <summary>
    /// Computes each pixel's distance d to the edge of a rounded square, negative inside, and turns
    /// it into the alpha of a thin line.
    /// </summary>
    private static Sprite DrawFocusRing()
    {
        const int size = 40;
        var texture = new Texture2D("Focus ring", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Folds the four quarters into one by symmetry, measuring from the pixel's centre.
                var p = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f));
                // Half the size less a margin of 2 and a corner radius of 12 leaves an inner
                // square reaching 6 from the centre; the radius is taken off again in d.
                Vector2 q = p - new Vector2(size / 2f - 2f - 12f);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 12f;
                // The line runs 1.5 inside the edge. Along the middle row, columns 2, 3 and 4 have
                // d = -0.5, -1.5 and -2.5, giving alpha 0.8, 1 and 0.8, while columns 1 and 5 fall
                // to 0.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(1.8f - MathF.Abs(d + 1.5f), 0f, 1f)));
            }
        }
        // The border of 16 is wider than margin and radius together (14), so the curves lie wholly
        // in the corner slices and only straight lines are stretched.
        return new Sprite(texture, border: new Vector4(16f), name: "Focus ring");
    }

    /// <summary>
    /// Drawn at first use and then shared by the sound and music rows of both layouts.
    /// </summary>
    private static Sprite? _speakerOn;
    private static Sprite? _speakerOff;

    private static Sprite SpeakerOn => _speakerOn ??= Speaker("Speaker on", muted: false);

    private static Sprite SpeakerOff => _speakerOff ??= Speaker("Speaker off", muted: true);

    /// <summary>A speaker with sound waves, or crossed out; white, drawn in code with 4×4 samples per pixel.</summary>
    private static Sprite Speaker(string name, bool muted)
    {
        const int size = 64;
        var texture = new Texture2D(name, size, size);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                int hits = 0;
                for (int s = 0; s < 16; s++)
                {
                    // The remainder picks one of four columns and the whole-number division one of
                    // four rows, at 0.125, 0.375, 0.625 and 0.875 of the pixel. Subtracting 32
                    // moves the origin to the picture's centre.
                    float x = px + (s % 4 + 0.5f) / 4f - size / 2f;
                    float y = py + (s / 4 + 0.5f) / 4f - size / 2f;
                    if (SpeakerCovers(x, y, muted))
                    {
                        hits++;
                    }
                }
                // The share of samples that hit becomes the alpha: 8 of 16 give 0.5, which smooths
                // the edges.
                texture.SetPixel(px, py, new Color(1f, 1f, 1f, hits / 16f));
            }
        }
        return new Sprite(texture, name: name);
    }

    /// <summary>
    /// Tells whether a point, measured from the centre, lies in the picture. The shape is the same
    /// above and below the middle, so most tests use the absolute height.
    /// </summary>
    private static bool SpeakerCovers(float x, float y, bool muted)
    {
        float ay = MathF.Abs(y);
        if (x >= -26f && x <= -14f && ay <= 8f)
        {
            return true;
        }
        // The cone widens from a half height of 8 at x = -14, where it meets the box, to 8 + 14 ×
        // 15/14 = 23 at x = 0.
        if (x >= -14f && x <= 0f && ay <= 8f + (x + 14f) * (15f / 14f))
        {
            return true;
        }
        // Returns either way, so a muted speaker shows the cross in place of the waves.
        if (muted)
        {
            // A cross to the right of the cone.
            float u = x - 16f;
            // Two diagonal bars crossing at x = 16, cut off to a square that reaches 11 each way,
            // so the cross spans x from 5 to 27.
            return MathF.Abs(u) <= 11f && ay <= 11f && (MathF.Abs(u - y) <= 3.6f || MathF.Abs(u + y) <= 3.6f);
        }
        // The waves are arcs around (2, 0) with radii 11 and 21, each 5.2 thick. The outer one
        // ends at x = 25.6, inside the picture's edge at 32.
        float r = MathF.Sqrt((x - 2f) * (x - 2f) + y * y);
        // Keeps only the part of the rings to the right, within about 52 degrees above and below
        // the axis.
        bool ahead = x > 2f && ay < (x - 2f) * 1.3f;
        return ahead && (MathF.Abs(r - 11f) <= 2.6f || MathF.Abs(r - 21f) <= 2.6f);
    }
}
