using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The line between a level (<see cref="nodeUp"/>) and one level it requires (<see cref="nodeDown"/>): green once
/// the level can be played, orange while only the required one can, red while neither can; purple or cyan and
/// flowing faster while the level above is selected.
/// </summary>
public sealed class TreeLink : Component
{
    public const string NoNodesWarning = "This link has no up or down node refs!";
    public const string SpeedProperty = "_Speed";

    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Orange = new(1f, 0.6470588f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Purple = new(0.627451f, 0.1254902f, 0.9411765f, 1f);
    public static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    public TreeNode? nodeUp;
    public TreeNode? nodeDown;
    public Image? background;
    public Material? runtimeMat;
    public Color unSelectedColor = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public void SetUpDownLinks(TreeNode up, TreeNode down)
    {
        nodeUp = up;
        nodeDown = down;
    }

    /// <summary>Stretches the line from one node's centre to the other's (both share this link's parent).</summary>
    public void Place()
    {
        if (nodeUp == null || nodeDown == null)
        {
            return;
        }
        RectTransform rect = RectTransform;
        Vector2 a = nodeUp.RectTransform.AnchoredPosition;
        Vector2 b = nodeDown.RectTransform.AnchoredPosition;
        rect.AnchorMin = nodeUp.RectTransform.AnchorMin;
        rect.AnchorMax = nodeUp.RectTransform.AnchorMin;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = (a + b) * 0.5f;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, Vector2.Distance(a, b));
        rect.Rotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * (180f / MathF.PI) + 90f;
    }

    public void UpdatePlayerData()
    {
        if (nodeUp == null || nodeDown == null)
        {
            Log.Warning(NoNodesWarning);
            return;
        }
        unSelectedColor = nodeUp.nodeState != TreeNode.NodeState.Locked ? Green
            : nodeDown.nodeState != TreeNode.NodeState.Locked ? Orange
            : Red;
        SetColor(unSelectedColor);
    }

    public void SetSelectedGraphics(bool selected)
    {
        EnsureMaterial();
        runtimeMat?.Properties.SetFloat(SpeedProperty, selected ? 2f : 0.36f);
        Color color = !selected ? unSelectedColor
            : nodeDown != null && nodeDown.nodeState == TreeNode.NodeState.Locked ? Purple
            : Cyan;
        SetColor(color);
    }

    /// <summary>The colour the line shows now.</summary>
    public Color CurrentColor => runtimeMat?.Properties.GetColor(TreeNode.FillColorProperty) ?? Color.White;

    protected override void Awake()
    {
        background ??= GetComponent<Image>();
        EnsureMaterial();
    }

    private void EnsureMaterial()
    {
        if (runtimeMat == null && background != null)
        {
            runtimeMat = background.MakeMaterialInstance();
        }
    }

    private void SetColor(Color color)
    {
        EnsureMaterial();
        if (runtimeMat == null)
        {
            return;
        }
        runtimeMat.Properties.SetColor(TreeNode.FillColorProperty, color);
        background?.SetMaterialDirty();
    }
}
