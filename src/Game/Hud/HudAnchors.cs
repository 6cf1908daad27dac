using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// One layout's anchor rectangles of the game screen (scene data): where each element goes. The game screen's
/// interface copies them onto its elements when the layout changes.
/// </summary>
public sealed class HudAnchors
{
    public RectTransform? labelMove;
    public RectTransform? labelTime;
    public RectTransform? loadingImage;
    public RectTransform? progressBarUp;
    public RectTransform? progressBarDown;
    public RectTransform? progressBarFront;
    public RectTransform? progressBarBack;
    public RectTransform? progressBarRight;
    public RectTransform? progressBarLeft;
    public RectTransform? btPause;
    public RectTransform? btPowerUp;
    public RectTransform? btAccelerate;
    public RectTransform? scoreMultiplierTimer;
    public RectTransform? autoResolverTimer;
    public RectTransform? windowPause;
    public RectTransform? dialog;
    public RectTransform? labelScore;
    public RectTransform? labelLevel;
}
