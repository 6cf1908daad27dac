using System.Numerics;
using TwistMatch.App.Boot;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.App.Screens;

/// <summary>
/// The developer screen "ShapeLab": one shape of cubelets under a fixed camera, turned with the mouse, with
/// keys for every look the cubelet shader can show.
/// </summary>
public static class ShapeLabScreen
{
    public const string SceneName = "ShapeLab";

    /// <summary>A calm blue-grey that sits well behind every palette.</summary>
    public static readonly Color Background = new(0.11f, 0.12f, 0.155f, 1f);

    public static void Register(LaunchOptions options) => SceneManager.Register(SceneName, _ => Build(options));

    public static ShapeLabController Build(LaunchOptions options)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.BackgroundColor = Background;

        var lab = new SceneObject("ShapeLab");
        ShapeLabController controller = lab.AddComponent<ShapeLabController>();
        controller.Configure(options, camera);
        return controller;
    }
}
