/*
 * Opens the settings window from the menu in a headless host and checks that its switches,
 * sliders, tabs and scrolled pages act on the effects, the audio, the working copy and the saved
 * file. Tests go through OpenMenu, which sets the window size and loads the scene, and
 * OpenSettings, which clicks the menu's right button; after that they act by object name or
 * through the controller's pages. Landscape and portrait have separate page objects showing the
 * same settings, so many checks change one and read its twin. Three sets of values matter
 * throughout: the window's currentSettings, the holder's cached settings and the file. Changes
 * preview at once, but only saving carries them to the latter two.
 */
using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.App.Screens;
using TwistMatch.App.Tests.Support;
using TwistMatch.App.Screens.Menu;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Persistence;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;
using TwistMatch.Game.Widgets;
using TwistMatch.Tests.Shared;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.App.Tests.Screens;

/// <summary>The menu's settings window, headless, driven with the pointer and the keys as a player would.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly MenuTestData _menuData;
    private readonly HeadlessHost _host;
    /// <summary>
    /// The checker flag of each palette change, in the order raised; the last entry is the state
    /// the menu shows now.
    /// </summary>
    private readonly List<bool> _checkerEvents = [];

    /// <summary>
    /// xUnit needs a single public constructor it can call without arguments; the sized one stays
    /// private and OpenMenu resizes the host later.
    /// </summary>
    public SettingsWindowTests() : this(1920, 1080)
    {
    }

    private SettingsWindowTests(int w, int h)
    {
        // The host comes first, then the test data, then the subscription, so nothing is recorded
        // from the set-up itself.
        _host = new HeadlessHost(w, h);
        _menuData = new MenuTestData("settings");
        MainUIController.OnPaletteChanged += OnPalette;
    }

    /// <summary>
    /// The event is static and outlives the test, so a handler left on it would keep this instance
    /// alive and go on recording.
    /// </summary>
    public void Dispose()
    {
        MainUIController.OnPaletteChanged -= OnPalette;
        _menuData.Dispose();
    }

    private void OnPalette(CubePalette palette, bool checker) => _checkerEvents.Add(checker);

    /// <summary>
    /// The size is set before the scene loads, so the menu starts in the orientation under test.
    /// The three frames let it start up before the controller is looked up.
    /// </summary>
    private MainUIController OpenMenu(int w, int h)
    {
        _host.Resize(w, h);
        _host.LoadScene(MenuScreen.SceneName);
        _host.RunFrames(3);
        return World.FindFirst<MainUIController>()!;
    }

    /// <summary>
    /// Expects the menu on its worlds layout, where the right button opens the settings. The check
    /// on the open window makes a missed click fail here and not in a later assertion.
    /// </summary>
    private MainSettingsUIController OpenSettings(MainUIController ui)
    {
        Click("Right button");
        Settle();
        Assert.Same(ui.settingsWindowController, ui.OpenWindow());
        return World.FindFirst<MainSettingsUIController>()!;
    }

    /// <summary>
    /// Landscape and portrait twins can share a name, so inactive objects are passed over and the
    /// one on show is found. First throws when there is none, which fails the test at the lookup.
    /// </summary>
    private static SceneObject Named(string name) =>
        World.AllObjects.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<RectTransform>() != null);

    private static Vector2 Centre(string name) => Named(name).GetComponent<RectTransform>()!.ScreenBounds.Center;

    private void Click(string name) => Click(Centre(name));

    /// <summary>
    /// The button is held for one whole frame, so press and release are seen separately.
    /// </summary>
    private void Click(Vector2 at)
    {
        _host.MouseDown(at);
        _host.RunFrame();
        _host.MouseUp();
        _host.RunFrames(2);
    }

    /// <summary>
    /// Long enough for the window to finish opening or closing, or for a tab to finish sliding,
    /// before positions are read.
    /// </summary>
    private void Settle() => _host.RunSeconds(0.8f);

    private static VolumeEffects Effects => World.FindFirst<MainMenuManager>()!.volumeEffects!;

    private static float MusicLevel => AudioSystem.Instance!.music!.Volume;

    [Fact]
    public void cancelling_puts_back_bloom_colour_blind_mode_checker_borders_and_the_music_but_the_copy_keeps_the_moves_until_reopened()
    {
        // Distinct starting values are stored, so that a return to them can be told from a reset
        // to defaults.
        SaveManager.SaveSettings(new PlayerSettings { BloomBoost = 0.25f, VolumeMusic = 0.5f });
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        // Measured from the running music rather than computed from the setting, so the test does
        // not depend on how a setting becomes a volume.
        float music = MusicLevel;
        Click("Tab Media");
        Settle();
        // The sliders are set directly, while the switches below are clicked, so the Help tab has
        // to be brought back before them.
        settings.pageMediaLandscape!.slideBloom!.SetValue(0.9f);
        settings.pageMediaLandscape.volumeMusic!.slider!.SetValue(0.1f);
        Click("Tab Help");
        Settle();
        Click("Colour-blind mode switch");
        Click("Checkered borders switch");

        // Every move shows at once.
        Assert.Equal(Effects.bloomMultiplier * 0.9f, Effects.bloom!.intensity, 3);
        Assert.Equal(VolumeEffects.ColorBlindFilter, Effects.colorAdjustments!.colorFilter);
        // Reads the last event because earlier ones, such as any raised on start-up, are of no
        // interest.
        Assert.True(_checkerEvents[^1]);
        Assert.NotEqual(music, MusicLevel);

        Click(SettingsParts.CancelCaption);
        Settle();
        Assert.Null(ui.OpenWindow());
        Assert.Equal(Effects.bloomMultiplier * 0.25f, Effects.bloom.intensity, 3);
        Assert.Equal(Color.White, Effects.colorAdjustments.colorFilter);
        Assert.False(_checkerEvents[^1]);
        // The music must return to the level measured before the moves, not merely change again.
        Assert.Equal(music, MusicLevel, 4);
        // The working copy still holds the moves; the file and the holder do not.
        Assert.Equal((0.9f, true, true), (settings.currentSettings!.BloomBoost, settings.currentSettings.DaltonMode, settings.currentSettings.CheckerBorders));
        Assert.Equal(0.25f, SaveManager.LoadSettings().BloomBoost);
        Assert.False(SettingsHolder.Instance!.CachedPlayerSettings.DaltonMode);

        // Opening again loads the saved values over the working copy, which is when the abandoned
        // moves disappear.
        OpenSettings(ui);
        Assert.Equal((0.25f, false), (settings.currentSettings!.BloomBoost, settings.currentSettings.DaltonMode));
        Assert.False(settings.pageHelpLandscape!.toggleDaltonMode!.IsOn);
    }

    [Fact]
    public void esc_closes_the_window_as_cancel_does_and_save_keeps_the_change_in_the_file_and_for_the_next_game()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        Click("Colour-blind mode switch");
        _host.Tap(Key.Escape);
        Settle();
        Assert.Null(ui.OpenWindow());
        Assert.Equal(Color.White, Effects.colorAdjustments!.colorFilter);
        Assert.False(SaveManager.LoadSettings().DaltonMode);

        OpenSettings(ui);
        Click("Colour-blind mode switch");
        Click("Hints switch");
        // Attached just before the click, so the saving message it holds can only come from this
        // save.
        using var log = new CapturingLogSink();
        Click(SettingsParts.SaveCaption);
        Settle();
        Assert.Contains(MainSettingsUIController.SavingMessage, log.Infos);
        Assert.Null(ui.OpenWindow());
        PlayerSettings file = SaveManager.LoadSettings();
        Assert.Equal((true, false), (file.DaltonMode, file.ShowHints));
        Assert.Equal((true, false), (SettingsHolder.Instance!.CachedPlayerSettings.DaltonMode, SettingsHolder.Instance.CachedPlayerSettings.ShowHints));
        Assert.Equal(VolumeEffects.ColorBlindFilter, Effects.colorAdjustments.colorFilter);
        // The holder must have its own object. If it shared the window's working copy, moves made
        // and then cancelled at a later opening would reach the game.
        Assert.NotSame(settings.currentSettings, SettingsHolder.Instance.CachedPlayerSettings);
    }

    [Fact]
    public void a_switch_on_the_portrait_help_page_shows_at_once_on_the_landscape_one_and_the_circular_label_follows_on_both()
    {
        // A tall window, so the portrait pages are the active ones and their landscape twins are
        // hidden.
        MainUIController ui = OpenMenu(540, 960);
        MainSettingsUIController settings = OpenSettings(ui);
        Assert.True(settings.pageHelpPortrait!.SceneObject.ActiveInHierarchy);
        Assert.False(settings.pageHelpLandscape!.SceneObject.ActiveInHierarchy);

        Assert.False(settings.pageHelpLandscape.toggleMatchesSeparate!.IsOn);
        // The click lands on the portrait switch, the only active object of that name; the
        // landscape one must follow although it is not on screen.
        Click(SettingsParts.SeparateLabel + " switch");
        Assert.True(settings.pageHelpPortrait.toggleMatchesSeparate!.IsOn);
        Assert.True(settings.pageHelpLandscape.toggleMatchesSeparate.IsOn);
        Assert.True(settings.currentSettings!.ShowEachMatchSeparatly);

        // A click on the caption of the row works too.
        Click(Named(SettingsParts.SnapMatchLabel + " switch").Transform.Parent!.SceneObject.GetComponentInChildren<Text>()!.RectTransform.ScreenBounds.Center);
        Assert.True(settings.pageHelpLandscape.toggleSnapMatch!.IsOn);

        // Set through the property because the controls page is not scrolled into view, so a click
        // could not reach it.
        settings.pageCtrlsPortrait!.toggleCircularMode!.IsOn = false;
        Assert.Equal(PageCtrls.LinearText, settings.pageCtrlsPortrait.toggleCircularText!.Content);
        Assert.Equal(PageCtrls.LinearText, settings.pageCtrlsLandscape!.toggleCircularText!.Content);
        Assert.False(settings.pageCtrlsLandscape.toggleCircularMode!.IsOn);
        // The top of the slider stands for 120 degrees per inch, and both the label and the slider
        // of the hidden twin must show it.
        settings.pageCtrlsPortrait.slideFaceSensibility!.SetValue(1f);
        Assert.Equal("Face Rotation Sensibility 120.0°/Inch", settings.pageCtrlsLandscape.labelFaceSensibility!.Content);
        Assert.Equal(1f, settings.pageCtrlsLandscape.slideFaceSensibility!.Value);
    }

    [Fact]
    public void a_muted_sound_shows_the_off_icon_and_a_grey_slider_that_takes_no_drag()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        Click("Tab Media");
        Settle();
        VolumeInput sound = settings.pageMediaLandscape!.volumeSound!;
        // Starts from the unmuted icon, so the change after the click is a real one.
        Assert.Same(sound.volumeOnSprite, sound.icon!.Sprite);

        Click("Sound mute");
        Assert.True(sound.IsMute());
        Assert.Same(sound.volumeOffSprite, sound.icon.Sprite);
        Assert.Equal(sound.sliderUnActiveColor, sound.sliderImage!.Color);
        Assert.False(sound.slider!.Interactable);
        Assert.True(AudioSystem.soundMuted);
        Assert.False(settings.currentSettings!.ToggleSound);
        // The twin page shows it too.
        Assert.True(settings.pageMediaPortrait!.volumeSound!.IsMute());

        float before = sound.slider.Value;
        // The same track serves both drags below: the one while muted must change nothing, the one
        // after unmuting must work.
        Rect track = sound.slider.RectTransform.ScreenBounds;
        _host.Drag(new Vector2(track.XMin + 4f, track.Center.Y), new Vector2(track.XMax - 4f, track.Center.Y));
        _host.RunFrame();
        Assert.Equal(before, sound.slider.Value);

        Click("Sound mute");
        Assert.Same(sound.volumeOnSprite, sound.icon.Sprite);
        Assert.Equal(sound.sliderActiveColor, sound.sliderImage.Color);
        // Ends 30 pixels past the right edge, so the value must also stop at 1 and the label at
        // 100%.
        _host.Drag(new Vector2(track.XMin + 4f, track.Center.Y), new Vector2(track.XMax + 30f, track.Center.Y));
        _host.RunFrame();
        Assert.Equal(1f, sound.slider.Value, 2);
        Assert.Equal("Sound Volume 100%", settings.pageMediaLandscape.labelSound!.Content);
    }

    [Fact]
    public void a_moved_sound_slider_plays_its_test_sound_once_until_it_is_let_go()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        Click("Tab Media");
        Settle();
        VolumeInput sound = settings.pageMediaLandscape!.volumeSound!;
        Rect track = sound.slider!.RectTransform.ScreenBounds;
        // Kept pressed at the end: the test sound is used up by the first move and must not be
        // ready again while the slider is held.
        _host.Drag(new Vector2(track.XMin + 10f, track.Center.Y), new Vector2(track.Center.X, track.Center.Y), steps: 6, release: false);
        Assert.False(sound.isTestSoundReady);
        _host.MouseUp();
        // The release is only noticed when a frame runs.
        _host.RunFrame();
        Assert.True(sound.isTestSoundReady);
    }

    /// <summary>
    /// The drag covers the given share of a page plus 10 pixels. On a page 800 pixels high, 0.04
    /// gives 42 pixels, about 5% and too little, so it springs back to page 0; 0.25 gives 210
    /// pixels, about 26%, and goes on to page 1.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0)]
    [InlineData(0.25f, 1)]
    public void the_portrait_pages_snap_to_the_next_only_after_a_tenth_of_a_page(float pages, int expected)
    {
        MainUIController ui = OpenMenu(540, 960);
        OpenSettings(ui);
        ScrollNav nav = ui.portraitScrollNav!;
        float pagePixels = Named("Portrait settings").GetComponent<RectTransform>()!.ScreenBounds.Height;
        Vector2 from = Centre("Portrait settings");
        // Up the screen: the content moves up and the next page comes into view.
        _host.Drag(from, from + new Vector2(0f, pagePixels * pages + 10f), steps: 12);
        _host.RunSeconds(0.6f);
        Assert.Equal(expected, nav.lastPageSnapped);
        // Four pages have three steps between them and the position counts down from 1 at the top:
        // page 0 is at 1 and page 1 at about 0.67.
        Assert.Equal(1f - expected / 3f, nav.scrollRect!.VerticalNormalizedPosition, 2);

        // And one wheel notch toward the player goes one page on.
        _host.Input.Wheel = new Vector2(0f, -1f);
        _host.MouseMove(from);
        _host.RunFrame();
        // Cleared after a single frame; left in place it would be read again in each following
        // frame and could turn more than one page.
        _host.Input.Wheel = Vector2.Zero;
        _host.RunSeconds(0.6f);
        Assert.Equal(expected + 1, nav.lastPageSnapped);
    }

    [Fact]
    public void the_tabs_slide_to_the_clicked_page_and_the_indicator_goes_under_its_header()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        TabNav tabs = World.FindFirst<TabNav>()!;
        Assert.True(tabs.IsReady);
        Click("Tab Controls");
        // Stops partway through the slide; the further 0.4 seconds below carry it to its end.
        _host.RunSeconds(0.2f);
        // Both pages are up while the slide runs; then only the new one.
        Assert.True(settings.pageHelpLandscape!.SceneObject.ActiveSelf);
        _host.RunSeconds(0.4f);
        Assert.False(settings.pageHelpLandscape.SceneObject.ActiveSelf);
        Assert.True(settings.pageCtrlsLandscape!.SceneObject.ActiveSelf);
        // The new page must come to rest exactly at the origin of its container, not just become
        // visible.
        Assert.Equal(0f, settings.pageCtrlsLandscape.content!.AnchoredPosition.X, 2);
        Assert.Equal(Centre("Tab Controls").X, Centre("Tab indicator").X, 1);
        // Tabs count from 0 in the order Help, Snapping, Controls, Media, so Controls is 2 and the
        // wheel notch below leads to 3.
        Assert.True(World.FindFirst<TabNav>()!.tabLinks[2].header.isSelected);

        // A wheel notch toward the player over the page goes on to the next tab.
        _host.MouseMove(Centre("Tab pages"));
        _host.Input.Wheel = new Vector2(0f, -1f);
        _host.RunFrame();
        _host.Input.Wheel = Vector2.Zero;
        _host.RunSeconds(0.6f);
        Assert.Equal(3, tabs.CurrentIndex);
        Assert.True(settings.pageMediaLandscape!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void tab_walks_the_controls_inside_the_window_space_flips_a_switch_and_the_arrows_move_a_slider()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        EventSystem es = EventSystem.Current!;
        // Opening the window puts the keyboard on the first switch of the Help page, so the keys
        // work without a click.
        Assert.Equal(settings.pageHelpLandscape!.toggleHints!.SceneObject, es.CurrentSelected);

        _host.Tap(Key.Space);
        Assert.False(settings.currentSettings!.ShowHints);
        _host.Tap(Key.Tab);
        Assert.Equal(settings.pageHelpLandscape.toggleDaltonMode!.SceneObject, es.CurrentSelected);
        // Shift is held down around the tap, which makes Tab step backwards to the switch it came
        // from.
        _host.Key(Key.LeftShift, true);
        _host.Tap(Key.Tab);
        _host.Key(Key.LeftShift, false);
        Assert.Equal(settings.pageHelpLandscape.toggleHints.SceneObject, es.CurrentSelected);

        // Round the whole window and back to the start, never out of it.
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 30; i++)
        {
            _host.Tap(Key.Tab);
            SceneObject s = es.CurrentSelected!;
            // A control outside any navigation scope means the focus has escaped to the menu
            // behind the window.
            Assert.True(NavigationScope.Of(s) != null, $"Tab left the window for {s.Name}");
            seen.Add(s);
        }
        // Proves that the walk took in the window's own buttons and the tab headers, and did not
        // merely circle within the page.
        Assert.Contains(Named(SettingsParts.SaveCaption), seen);
        Assert.Contains(Named("Tab Media"), seen);

        // The header is selected directly, so that Enter is what opens the tab; the wait covers
        // the slide before a slider on the new page is used.
        es.SetSelectedGameObject(Named("Tab Controls"));
        _host.Tap(Key.Enter);
        _host.RunSeconds(0.6f);
        CustomSlider cube = settings.pageCtrlsLandscape!.slideCubeSensibility!;
        es.SetSelectedGameObject(cube.SceneObject);
        _host.Tap(Key.Right);
        // One arrow press brings the value to 0.8, and the label turns it into degrees: 60 + 0.8 ×
        // 60 = 108.
        Assert.Equal(0.8f, settings.currentSettings.CubeRotationPerInchPercent, 3);
        Assert.Equal("Cube Rotation Sensibility 108.0°/Inch", settings.pageCtrlsLandscape.labelCubeSensibility!.Content);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void the_open_window_at_rest_allocates_nothing_frame_after_frame(int w, int h)
    {
        MainUIController ui = OpenMenu(w, h);
        OpenSettings(ui);
        // The keyboard focus ring is up, as it is while a player tabs through.
        _host.Tap(Key.Tab);
        // Made once, outside the measured action, and filled again in each frame, so that building
        // the interface is measured along with running it.
        var drawList = new InterfaceDrawList();
        // The 240 warm-up frames let opening animations and first-use allocations pass before the
        // 600 measured ones.
        AllocationProbe.AssertNone(() =>
        {
            _host.RunFrame();
            CanvasRenderPass.Build(drawList);
        }, warmUpFrames: 240, frames: 600, $"the settings window at {w}x{h}");
    }

    [Fact]
    public void turning_the_window_while_the_settings_are_open_shows_the_other_layout_with_the_same_values()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        Click("Tab Snapping");
        Settle();
        Click(SettingsParts.SnapCornersLabel + " switch");
        // The switch starts on, so the click turns it off; that unusual value is what the other
        // layout must show.
        Assert.False(settings.currentSettings!.MoveCubeSnapCorner);

        _host.Resize(540, 960);
        _host.RunFrames(3);
        Assert.True(settings.pageSnapPortrait!.SceneObject.ActiveInHierarchy);
        Assert.False(settings.pageSnapPortrait.toggleSnapCorners!.IsOn);
        ScrollNav nav = ui.portraitScrollNav!;
        Vector2 from = Centre("Portrait settings");
        // Moves the portrait pages on by one, to show that scrolling works in a layout that was
        // hidden when the window opened.
        _host.Drag(from, from + new Vector2(0f, 200f), steps: 12);
        _host.RunSeconds(0.6f);
        Assert.Equal(1, nav.lastPageSnapped);

        // Back in landscape, the indicator has to stand under the tab chosen before the first
        // turn, at positions that belong to the new size.
        _host.Resize(1280, 720);
        _host.RunFrames(3);
        Assert.Equal(Centre("Tab Snapping").X, Centre("Tab indicator").X, 1);
        Assert.False(settings.pageSnapLandscape!.toggleSnapCorners!.IsOn);
    }

    [Fact]
    public void the_consent_button_brings_the_consent_question_over_the_window_and_esc_answers_it_first()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        OpenSettings(ui);
        Click("Consent button");
        Settle();
        Assert.True(Game.GameFlow.AdsConsentController.IsFormWaiting);
        // The first Escape goes to the question on top: the form is answered and the settings
        // window stays open beneath it.
        _host.Tap(Key.Escape);
        Settle();
        Assert.False(Game.GameFlow.AdsConsentController.IsFormWaiting);
        Assert.Same(ui.settingsWindowController, ui.OpenWindow());
    }

    /// <summary>
    /// Covers both orientations and a spread of sizes, including 800 by 600, where landscape has
    /// little width to spare.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void every_control_of_every_page_lies_inside_the_window_from_small_portrait_to_large_landscape(int w, int h)
    {
        MainUIController ui = OpenMenu(w, h);
        MainSettingsUIController settings = OpenSettings(ui);
        bool portrait = h > w;
        Rect area = Named("Pages area").GetComponent<RectTransform>()!.ScreenBounds;
        Rect screen = new(0, 0, w, h);
        // The order matters, because the index of a page here is also the index passed to the
        // scroll or tab navigation below.
        SettingsPage[] pages = portrait
            ? [settings.pageHelpPortrait!, settings.pageSnapPortrait!, settings.pageCtrlsPortrait!, settings.pageMediaPortrait!]
            : [settings.pageHelpLandscape!, settings.pageSnapLandscape!, settings.pageCtrlsLandscape!, settings.pageMediaLandscape!];
        // The pages area itself must be on the screen, or lying inside it would prove nothing
        // about the controls.
        Assert.True(area.XMin >= 0 && area.YMin >= 0 && area.XMax <= screen.Width && area.YMax <= screen.Height, $"the pages {area} are off the {w}x{h} screen");
        for (int i = 0; i < pages.Length; i++)
        {
            if (portrait)
            {
                // Portrait jumps without animation and needs only two frames; the landscape tabs
                // slide, so they need the longer wait before bounds are read.
                ui.portraitScrollNav!.ScrollTo(i, instant: true);
                _host.RunFrames(2);
            }
            else
            {
                World.FindFirst<TabNav>()!.SelectIndex(i);
                _host.RunSeconds(0.6f);
            }
            foreach (RectTransform r in pages[i].SceneObject.GetComponentsInChildren<RectTransform>())
            {
                // Only controls and texts are measured. Plain containers are skipped, since a
                // scroll content or a mask may properly be larger than what is on view.
                if (r.GetComponent<Selectable>() == null && r.GetComponent<Text>() == null)
                {
                    continue;
                }
                Rect b = r.ScreenBounds;
                // One pixel of slack on each side allows for rounding when the layout is scaled.
                Assert.True(b.XMin >= area.XMin - 1 && b.XMax <= area.XMax + 1 && b.YMin >= area.YMin - 1 && b.YMax <= area.YMax + 1,
                    $"{r.Name} on page {i} at {b} is outside the pages {area} at {w}x{h}");
            }
        }
    }

    [Fact]
    public void the_full_screen_switch_asks_the_host_once_and_follows_f11()
    {
        MainUIController ui = OpenMenu(1920, 1080);
        OpenSettings(ui);
        Click("Tab Media");
        Settle();
        // Searches all objects, not just active ones as Named does, so that it finds both the
        // landscape and the portrait switch.
        CustomToggle[] switches = World.AllObjects.Where(o => o.Name == SettingsParts.FullScreenLabel + " switch")
            .Select(o => o.GetComponent<CustomToggle>()!).ToArray();
        Assert.Equal(2, switches.Length);
        Click(SettingsParts.FullScreenLabel + " switch");
        // The switch only leaves a request for the host; the window's mode itself does not change
        // here.
        Assert.True(Application.FullScreenToggleRequested);
        Assert.All(switches, t => Assert.True(t.IsOn));
        // The host switches, then F11 switches back.
        Application.FullScreenToggleRequested = false;
        Application.IsFullScreen = true;
        // Runs a frame with the host in full screen, so the switches have taken up that state
        // before it is reversed.
        _host.RunFrame();
        Application.IsFullScreen = false;
        _host.RunFrame();
        Assert.All(switches, t => Assert.False(t.IsOn));
        // Following the host must not count as a click: a request raised here would send the host
        // back into full screen.
        Assert.False(Application.FullScreenToggleRequested);
    }

    [Fact]
    public void a_tab_bar_without_links_only_warns()
    {
        using var log = new CapturingLogSink();
        // Built alone, without a menu scene, so that it starts with no tab links at all.
        TabNav tabs = new SceneObject("Tabs").AddComponent<TabNav>();
        _host.RunFrames(3);
        // Three frames have run, so a single entry also shows that the warning is not repeated
        // frame by frame.
        Assert.Equal([TabNav.NoTabsWarning], log.Warnings);
        Assert.False(tabs.IsReady);
        Assert.Null(tabs.currentSelectedHeader);
    }

    /// <summary>
    /// Values are limited to 0 and 1 before they are shown, so 1.7 gives 100% and -0.2 gives 0%.
    /// Exact halves go to the even neighbour: 12.5 becomes 12, 13.5 becomes 14 and 0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.005f, "0%")]
    [InlineData(1.7f, "100%")]
    [InlineData(-0.2f, "0%")]
    public void the_media_labels_show_whole_percentages_rounded_half_to_even(float value, string shown)
    {
        Assert.Equal("Sound Volume " + shown, PageMedia.Label(PageMedia.SoundFormat, value));
        Assert.Equal("Bloom Boost " + shown, PageMedia.Label(PageMedia.BloomFormat, value));
    }

    /// <summary>
    /// The label is 60 + 60 × value, with the value limited to 1: 0.75 gives 105.0, 0.33 gives
    /// 79.8, and 1.5 counts as 1 and gives 120.0.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "105.0")]
    [InlineData(0f, "60.0")]
    [InlineData(1.5f, "120.0")]
    [InlineData(0.33f, "79.8")]
    public void the_sensitivity_labels_show_degrees_per_inch_with_one_decimal(float value, string degrees)
    {
        Assert.Equal($"Cube Rotation Sensibility {degrees}°/Inch", PageCtrls.CubeSensibilityLabel(value));
        Assert.Equal($"Face Rotation Sensibility {degrees}°/Inch", PageCtrls.FaceSensibilityLabel(value));
    }

    [Fact]
    public void opening_reloads_the_file_logs_it_and_names_the_eight_pages()
    {
        // Attached before the menu loads, so the messages of the start-up and of both openings are
        // captured.
        using var log = new CapturingLogSink();
        MainUIController ui = OpenMenu(1920, 1080);
        MainSettingsUIController settings = OpenSettings(ui);
        Assert.Contains(MainSettingsUIController.LoadingMessage, log.Infos);
        Assert.Equal(
            ["LandscapeHelp", "LandscapeSnap", "LandscapeCtrls", "LandscapeMedia", "PortraitHelp", "PortraitSnap", "PortraitCtrls", "PortraitMedia"],
            settings.Pages.Select(p => p.SceneObject.Name));
        // Changes the file behind the open window's back. The window is then cancelled, so the new
        // values can only appear if opening it reads the file again.
        SaveManager.SaveSettings(new PlayerSettings { MoveCubeSnapFace = false, VolumeSound = 0.2f });
        Click(SettingsParts.CancelCaption);
        Settle();
        OpenSettings(ui);
        // The portrait pages are checked although landscape is on show, which proves that loading
        // fills the hidden pages too.
        Assert.False(settings.pageSnapPortrait!.toggleSnapFaces!.IsOn);
        Assert.Equal("Sound Volume 20%", settings.pageMediaPortrait!.labelSound!.Content);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("TabNav", StringComparison.Ordinal) || w.Contains("Tab Calculation", StringComparison.Ordinal));
        // The tab bar's start-up ran to its end once, the window's first showing having cut it short.
        Assert.Single(log.Infos, m => m.StartsWith("Settings Tab Calculation was ", StringComparison.Ordinal) && m.EndsWith('s'));
    }
}
