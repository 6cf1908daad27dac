using TwistMatch.Engine.Interface;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// Gives any button a press scale and a press sound: the press scales up and plays <see cref="btDown"/> unless
/// the served button or the fade group above says no input; the release always scales back.
/// </summary>
public sealed class ButtonExtender : Component, IPointerDownHandler, IPointerUpHandler
{
    public Selectable? targetButton;
    public ScalerAnimUI? scalerAnim;
    public Sound? btDown;

    private CanvasGroup? canvasGroup;

    public bool OnPointerDown(PointerEventData eventData)
    {
        if ((targetButton != null && !targetButton.IsInteractable()) || (canvasGroup != null && !CanvasGroup.AllowsInteraction(canvasGroup.SceneObject)))
        {
            return false;
        }
        scalerAnim?.ScaleUp();
        AudioSystem.Play(btDown);
        return true;
    }

    public void OnPointerUp(PointerEventData eventData) => scalerAnim?.ScaleDown();

    protected override void Awake()
    {
        scalerAnim ??= GetComponent<ScalerAnimUI>();
        canvasGroup = GetComponentInParent<CanvasGroup>();
    }
}
