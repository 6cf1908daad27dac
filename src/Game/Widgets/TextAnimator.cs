using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// An animated text (the menu's titles): it fades in and out through its object's fade group (0.2 s), swaps its
/// words behind a fade, and eases its font size to a multiple of the size it started with.
/// </summary>
public sealed class TextAnimator : Component
{
    public const float FadeSeconds = 0.2f;

    public Text? textObject;
    public RectTransform? textRectTransform;
    public CanvasGroup? canvasGroup;
    public string startingText = "";
    public Vector3 startingScale = Vector3.One;
    public float startingfontSize;
    public bool isVisi;

    private Tween? fade;
    private Tween? size;

    public void AnimTextToShow(bool instant)
    {
        if (isVisi)
        {
            return;
        }
        isVisi = true;
        SceneObject.SetActive(true);
        KillFade();
        if (instant)
        {
            SetAlpha(1f);
        }
        else
        {
            fade = FadeTo(1f);
        }
    }

    public void AnimTextToHide(bool instant)
    {
        if (!isVisi)
        {
            return;
        }
        isVisi = false;
        KillFade();
        if (instant)
        {
            SetAlpha(0f);
            SceneObject.SetActive(false);
        }
        else
        {
            fade = FadeTo(0f).OnComplete(() => SceneObject.SetActive(false));
        }
    }

    /// <summary>Fades out, changes the words and their alignment, fades back in.</summary>
    public void AnimTextTo(string text, TextAnchor alignment)
    {
        KillFade();
        fade = FadeTo(0f).OnComplete(() =>
        {
            if (textObject != null)
            {
                textObject.Content = text;
                textObject.Alignment = alignment;
            }
            fade = FadeTo(1f);
        });
    }

    public void SetTextNoAnim(string text)
    {
        textObject ??= GetComponent<Text>();
        if (textObject != null)
        {
            textObject.Content = text;
        }
    }

    /// <summary>Eases the font size to the starting size times <paramref name="scale"/>.</summary>
    public void AnimFontSize(float scale)
    {
        if (textObject == null)
        {
            return;
        }
        size?.Kill();
        Text t = textObject;
        size = Tweens.To(() => t.FontSize, v => t.FontSize = v, startingfontSize * scale, FadeSeconds)
            .SetEase(Ease.OutQuad).SetLink(this);
    }

    /// <summary>Sets the visibility flag without animating anything.</summary>
    public void ForceVisi(bool visible) => isVisi = visible;

    protected override void Awake()
    {
        textObject ??= GetComponent<Text>();
        textRectTransform ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        startingText = textObject?.Content ?? "";
        startingfontSize = textObject?.FontSize ?? 0f;
        startingScale = textRectTransform?.LocalScale ?? Vector3.One;
    }

    private Tween FadeTo(float alpha)
    {
        CanvasGroup? g = canvasGroup;
        return Tweens.To(() => g?.Alpha ?? 1f, SetAlpha, alpha, FadeSeconds).SetLink(this);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }

    private void KillFade()
    {
        fade?.Kill();
        fade = null;
    }
}
