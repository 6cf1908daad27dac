/*
 * Puts up the loading screen and leaves the loading itself to one component. Register hands Build
 * to the scene manager under SceneName, and Build runs when the manager calls it. Build lays the
 * texts and the bar out around the canvas's middle line, then passes the bar's fill and the status
 * text to a LoadScene, along with the menu scene's name and both shader collections.
 */
using System.Numerics;
using TwistMatch.App.Screens.Menu;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Menus;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens;

/// <summary>
/// The boot screen "BootScene": the game's name, a status line and a progress bar while the menu screen loads in
/// the background and the shaders of the menu and of the game are compiled.
/// </summary>
public static class BootScreen
{
    public const string SceneName = "BootScene";

    /// <summary>What the menu draws with: its widgets' interface shaders.</summary>
    public static readonly ShaderVariantCollection MenuShaders = new("Menu",
        ["Unlit"],
        [WidgetMaterials.ButtonShader, WidgetMaterials.StateButtonShader, WidgetMaterials.SliderShader, WidgetMaterials.ToggleShader]);

    /// <summary>What a game draws with besides the cubelets (compiled with the renderer): arrows, plain meshes, the HUD's widgets.</summary>
    public static readonly ShaderVariantCollection GameShaders = new("Game",
        ["Unlit", "Arrow"],
        [WidgetMaterials.ButtonShader, WidgetMaterials.StateButtonShader, WidgetMaterials.SliderShader, WidgetMaterials.ToggleShader]);

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = MenuParts.Background;

        Canvas canvas = Canvas.CreateRoot("Boot Canvas", MenuScreen.ReferenceResolution, match: 0.5f);
        // The canvas sets this property when it wakes, so this read relies on the canvas being
        // awake already. Inside an ObjectTemplate it would come too early, which is why AdsOverlay
        // fetches the component instead.
        RectTransform root = canvas.RectTransform;

        RectTransform title = MenuParts.Child("Title", root, RectLayout.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), left: 40, right: 40));
        // The anchors span the width but share one height, so the rect has no height until Y is
        // set. Using "with" keeps the X that holds the 40-unit side insets.
        title.SizeDelta = title.SizeDelta with { Y = 120f };
        title.AnchoredPosition = new Vector2(0f, 90f);
        MenuParts.AddText(title, "TwistMatch", 96f, TextAnchor.MiddleCenter, MenuParts.Ink, 28f);

        RectTransform tagline = MenuParts.Child("Tagline", root, RectLayout.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), left: 40, right: 40));
        tagline.SizeDelta = tagline.SizeDelta with { Y = 40f };
        tagline.AnchoredPosition = new Vector2(0f, 10f);
        MenuParts.AddText(tagline, "Turn the slices, match the colours", 28f, TextAnchor.MiddleCenter, MenuParts.Dim);

        RectTransform barBack = MenuParts.Child("Progress", root, RectLayout.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(460f, 14f)));
        barBack.SceneObject.AddComponent<Image>().Color = MenuParts.TrackColor;
        RectTransform barFill = RectTransform.Create("Fill", barBack);
        barFill.Stretch();
        Image fill = barFill.SceneObject.AddComponent<Image>();
        fill.Color = MenuParts.FillColor;
        // The fill covers the whole track and is revealed from the side by FillAmount, so progress
        // moves one number from 0 to 1 and leaves the layout alone.
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        RectTransform status = MenuParts.Child("Status", root, RectLayout.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), left: 40, right: 40));
        status.SizeDelta = status.SizeDelta with { Y = 80f };
        status.AnchoredPosition = new Vector2(0f, -130f);
        Text info = MenuParts.AddText(status, "", 24f, TextAnchor.UpperCenter, MenuParts.Dim);

        // The fields are assigned after AddComponent returns, so anything LoadScene ran during
        // that call would find them unset.
        LoadScene loader = root.SceneObject.AddComponent<LoadScene>();
        loader.mainSceneName = MenuScreen.SceneName;
        loader.mainMenuShaders = MenuShaders;
        loader.gameSceneShaders = GameShaders;
        loader.textInfo = info;
        loader.progressBar = fill;
    }
}
