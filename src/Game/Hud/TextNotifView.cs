using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The canvas look of the notification line: each frame it copies the message on show into a text, the line's
/// alpha into a fade group and its slide into the anchored height, between <see cref="visibleYPos"/> (in place)
/// and its negative (hidden below). The line's own logic stays in <see cref="TextNotif"/>.
/// </summary>
public sealed class TextNotifView : Component
{
    public TextNotif? notif;
    public Text? textDisplay;
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;

    /// <summary>The anchored height of the line in place; read from the rectangle when the view is created.</summary>
    public float visibleYPos;

    private string? shown;

    protected override void Awake()
    {
        notif ??= GetComponent<TextNotif>();
        rectTransform ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        textDisplay ??= GetComponentInChildren<Text>(includeInactive: true);
        if (rectTransform != null)
        {
            visibleYPos = rectTransform.AnchoredPosition.Y;
        }
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (notif == null)
        {
            return;
        }
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = notif.Alpha;
        }
        if (rectTransform != null)
        {
            Vector2 p = rectTransform.AnchoredPosition;
            rectTransform.AnchoredPosition = p with { Y = float.Lerp(-visibleYPos, visibleYPos, notif.Visibility) };
        }
        if (textDisplay != null && notif.Current is TextNotif.QueuedNotif n && !ReferenceEquals(shown, n.text))
        {
            shown = n.text;
            textDisplay.Content = n.text;
            textDisplay.Color = n.textColor;
        }
    }
}
