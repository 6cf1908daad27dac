using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// A hidden tap target: every <see cref="secretTapTarget"/>th tap raises <see cref="onTouchReach"/> and the count
/// starts again (the menu opens the debug-key window with it).
/// </summary>
public sealed class CustomTouch : Component, IPointerClickHandler
{
    public const string TapMessage = "Secret Tap!";

    public int secretTapTarget = 20;
    public int secretTapCounter;

    public event Action? onTouchReach;

    public bool OnPointerClick(PointerEventData eventData)
    {
        Log.Info(TapMessage);
        secretTapCounter++;
        if (secretTapCounter >= secretTapTarget)
        {
            secretTapCounter = 0;
            onTouchReach?.Invoke();
        }
        return true;
    }
}
