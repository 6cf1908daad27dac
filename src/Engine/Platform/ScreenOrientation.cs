/*
 * Names the window orientations; `Screen.Orientation` yields only `LandscapeLeft` or `Portrait`.
 */
namespace TwistMatch.Engine.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
