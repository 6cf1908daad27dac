/*
 * Gathers the screen registrations in one call, passing the launch options on to the shape lab and
 * game screens only.
 */
using TwistMatch.App.Boot;

namespace TwistMatch.App.Screens;

/// <summary>Registers every screen the app can open by name.</summary>
public static class ScreenRegistry
{
    public static void Register(LaunchOptions options)
    {
        ShapeLabScreen.Register(options);
        // Build is passed as a delegate, so registering doesn't build the screen here.
        Engine.Scenes.SceneManager.Register("SoundLab", SoundLabScreen.Build);
        Engine.Scenes.SceneManager.Register(WidgetLabScreen.SceneName, WidgetLabScreen.Build);
        GameScreen.Register(options);
        Menu.TreeLabScreen.Register();
        BootScreen.Register();
        MenuScreen.Register();
    }
}
