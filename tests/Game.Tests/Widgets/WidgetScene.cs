using System.Numerics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Tests.Widgets;

/// <summary>
/// A headless host with one root canvas at one pixel per unit (so rectangles can be worked out by hand) and
/// scripted pointer input that goes through the canvas's event system, as a player's would.
/// </summary>
internal sealed class WidgetScene
{
    public WidgetScene(int width = 800, int height = 600, float frameTime = 0.01f)
    {
        Host = new HeadlessHost(width, height, frameTime);
        Canvas = Canvas.CreateRoot("Canvas", new Vector2(width, height));
        Scaler = Canvas.GetComponent<CanvasScaler>()!;
        Scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        Scaler.ScaleFactor = 1f;
        Scaler.Refresh();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>An element with its bottom-left corner at (x, y) of the canvas (pivot at its centre).</summary>
    public RectTransform Element(string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        RectTransform rt = RectTransform.Create(name, parent ?? Root);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x + w / 2f, y + h / 2f);
        return rt;
    }

    /// <summary>An image (a pointer target) with an optional material, and a component of the kind beside it.</summary>
    public T Widget<T>(string name, float x, float y, float w, float h, Material? material = null, RectTransform? parent = null)
        where T : Component, new()
    {
        RectTransform rt = Element(name, x, y, w, h, parent);
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Material = material;
        return rt.SceneObject.AddComponent<T>();
    }

    public void Frame() => Host.RunFrame();

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void MoveTo(float x, float y)
    {
        Host.MouseMove(new Vector2(x, y));
        Host.RunFrame();
    }

    public void Press(float x, float y)
    {
        Host.MouseDown(new Vector2(x, y));
        Host.RunFrame();
    }

    public void Release()
    {
        Host.MouseUp();
        Host.RunFrame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void RightPress(float x, float y)
    {
        Host.Input.MousePosition = new Vector2(x, y);
        Host.Input.RightButton = true;
        Host.RunFrame();
    }

    public void RightRelease()
    {
        Host.Input.RightButton = false;
        Host.RunFrame();
    }

    /// <summary>The long-lived sound player, so presses that play a sound can be checked.</summary>
    public static AudioSystem MakeAudio()
    {
        var template = new ObjectTemplate("Audio", parent =>
        {
            var obj = new SceneObject("Audio", parent);
            obj.AddComponent<AudioSystem>();
            return obj;
        });
        return template.Instantiate().GetComponent<AudioSystem>()!;
    }

    public static Sound MakeSound(string name) => new()
    {
        clip = new AudioClip(name, new short[1000], 1000),
        pitchVariance = 0f,
        name = name,
    };

    public static int Playing(AudioSystem audio, Sound sound) => audio.pool.Count(s => s.IsPlaying && s.Clip == sound.clip);

    public static void Near(float expected, float actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what ?? "value"}: expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what ?? "vector"}: expected {expected}, got {actual}");
}
