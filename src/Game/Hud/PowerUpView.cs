using TwistMatch.Engine.Interface;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Widgets;

namespace TwistMatch.Game.Hud;

/// <summary>
/// One power-up of a level's list: its picture, white for a bonus and red for a malus. Pressing it scales it up
/// and raises <see cref="OnTouchedDown"/>; releasing scales it back and raises <see cref="OnTouchedUp"/> (the
/// viewer shows and clears the description on them).
/// </summary>
public sealed class PowerUpView : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string NoDescription = "Description not found";

    public ScalerAnimUI? scalerAnim;
    public Image? imageContent;
    public PowerUp? powerUp;

    public static event Action<PowerUpView>? OnTouchedDown;

    public static event Action<PowerUpView>? OnTouchedUp;

    static PowerUpView()
    {
        Engine.Hosting.EngineLoop.ResetHooks += () =>
        {
            OnTouchedDown = null;
            OnTouchedUp = null;
        };
    }

    public void SetPowerUp(PowerUp? value)
    {
        powerUp = value;
        if (imageContent == null)
        {
            return;
        }
        imageContent.Sprite = value?.texture != null ? new Sprite(value.texture, name: value.name) : null;
        imageContent.Color = IsMalus() ? Color.Red : Color.White;
    }

    public bool IsMalus() => powerUp is { collectible: false };

    public string GetDescription() => powerUp?.description is { Length: > 0 } d ? d : NoDescription;

    public bool OnPointerDown(PointerEventData eventData)
    {
        scalerAnim?.ScaleUp();
        OnTouchedDown?.Invoke(this);
        return true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        scalerAnim?.ScaleDown();
        OnTouchedUp?.Invoke(this);
    }

    protected override void Awake() => scalerAnim ??= GetComponent<ScalerAnimUI>();
}
