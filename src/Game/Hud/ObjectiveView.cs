using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// One hexagon item of an objective list: "x{0}" alone (single mode), or the amount reached over the total
/// with a limiter between them (amount-and-total mode).
/// </summary>
public sealed class ObjectiveView : Component
{
    public Text? textCount;
    public Text? textTotal;
    public Text? textAmount;
    public Graphic? limiter;
    public Image? hexagon;

    /// <summary>The colour-blind symbol of the item's colour, and what is shown and hidden with it.</summary>
    public Image? symbolImage;
    public SceneObject? symbolGroup;

    public bool IsSingle { get; private set; } = true;

    /// <summary>Shows or hides the symbol of a colour on the item (colour-blind mode).</summary>
    public void ShowSymbol(int colorId, bool shown) => ColorSymbolSprites.Show(symbolImage, symbolGroup, colorId, shown);

    public void SetSingleObjective(int objective)
    {
        if (textCount != null)
        {
            textCount.SetText("x{0}", objective);
        }
        SetMode(true);
    }

    public void SetAmountTotal(int amount, int total)
    {
        if (textAmount != null)
        {
            textAmount.SetText("{0}", amount);
        }
        if (textTotal != null)
        {
            textTotal.SetText("{0}", total);
        }
        SetMode(false);
    }

    public void SetMode(bool single)
    {
        IsSingle = single;
        textCount?.SceneObject.SetActive(single);
        textAmount?.SceneObject.SetActive(!single);
        limiter?.SceneObject.SetActive(!single);
        textTotal?.SceneObject.SetActive(!single);
    }

    public Image? GetImage() => hexagon;
}
