using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The row of dots under the carousel: one per card, the current one larger and in the selected colour, the row
/// sliding so that the current dot stays in the middle.
/// </summary>
public sealed class CarouselNavbar : Component
{
    /// <summary>One dot: its object, rectangle, index, running animation and image.</summary>
    public sealed class Dot
    {
        public SceneObject? dotInstance;
        public RectTransform? rect;
        public int dotIndex;
        public Tween? currentTween;
        public Image? image;
    }

    public RectTransform? contentRoot;
    public ObjectTemplate? dotTemplate;
    public Color selectedColor = Color.White;
    public Color unselectedColor = new(1f, 1f, 1f, 0.35f);
    public RectTransform? rect;
    public readonly List<Dot> dots = [];
    public int listIndex = 1;
    public int listSize = 1;
    public float horizontalPadding = 10f;
    public float dotSize = 20f;
    public float dotScaleUp = 1.2f;
    public float dotScaleDown = 0.8f;
    public float dotAnimDuration = 0.4f;

    private RectTransform Rect => rect ??= GetComponent<RectTransform>()!;

    /// <summary>Builds one dot per card, the dot of <paramref name="initIndex"/> the current one.</summary>
    public void SetupList(int initIndex, int size)
    {
        foreach (Dot d in dots)
        {
            d.currentTween?.Kill();
            if (d.dotInstance != null)
            {
                SceneObject.Destroy(d.dotInstance);
            }
        }
        dots.Clear();
        listIndex = initIndex;
        listSize = size;
        Transform parent = (contentRoot ?? Rect).Transform;
        for (int i = 0; i < size; i++)
        {
            SceneObject obj = dotTemplate?.Instantiate(parent) ?? DefaultDot(parent);
            obj.Name = "Dot " + i;
            RectTransform r = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
            r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
            r.SizeDelta = new Vector2(dotSize, dotSize);
            var dot = new Dot { dotInstance = obj, rect = r, dotIndex = i, image = obj.GetComponent<Image>() };
            bool current = i == listIndex;
            r.AnchoredPosition = new Vector2(DotX(i, listIndex), 0f);
            SetLook(dot, current ? 1f : 0f);
            dots.Add(dot);
        }
    }

    /// <summary>Slides the row so that <paramref name="index"/> is the current dot; the old current dot shrinks and dims.</summary>
    public void ChangeIndex(int index)
    {
        if (index == listIndex)
        {
            return;
        }
        int old = listIndex;
        listIndex = index;
        foreach (Dot d in dots)
        {
            d.currentTween?.Kill();
            RectTransform? r = d.rect;
            if (r == null)
            {
                continue;
            }
            float fromX = r.AnchoredPosition.X;
            float toX = DotX(d.dotIndex, index);
            // 1 is the selected look; the dot that gains or loses it crosses over, the others keep theirs.
            float fromLook = d.dotIndex == old ? 1f : 0f;
            float toLook = d.dotIndex == index ? 1f : 0f;
            Dot dot = d;
            d.currentTween = Tweens.Progress(dotAnimDuration, v =>
                {
                    r.AnchoredPosition = new Vector2(fromX + (toX - fromX) * v, 0f);
                    if (fromLook != toLook)
                    {
                        SetLook(dot, fromLook + (toLook - fromLook) * v);
                    }
                })
                .SetEase(Ease.OutQuad).SetLink(this);
        }
    }

    public float GetHeight() => MathF.Max(Rect.Height, dotSize * dotScaleUp);

    public void SetYPos(float y) => Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, y);

    private float DotX(int i, int current) => (dotSize + horizontalPadding) * (i - current);

    private void SetLook(Dot dot, float selected)
    {
        float s = dotScaleDown + (dotScaleUp - dotScaleDown) * selected;
        if (dot.rect != null)
        {
            dot.rect.LocalScale = new Vector3(s, s, 1f);
        }
        if (dot.image != null)
        {
            dot.image.Color = Color.Lerp(unselectedColor, selectedColor, selected);
        }
    }

    private static SceneObject DefaultDot(Transform parent)
    {
        var obj = new SceneObject("Dot", parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>().RaycastTarget = false;
        return obj;
    }

    protected override void OnDestroy()
    {
        foreach (Dot d in dots)
        {
            d.currentTween?.Kill();
        }
    }
}
