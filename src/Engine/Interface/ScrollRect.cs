using System.Numerics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when not set; give it a <see cref="RectMask"/> to clip). Elastic movement lets the content be pulled
/// past its edges with growing resistance and springs it back in <see cref="Elasticity"/> seconds; clamped
/// movement stops at the edges. After a drag the content glides on, slowing by <see cref="DecelerationRate"/>
/// per second. Content smaller than the view is held at its pivot's side. Runs on real time.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private RectTransform _rect = null!;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _velocity;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content units per second along each axis.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    private RectTransform View => Viewport ?? _rect;

    /// <summary>0 to 1 on each axis: 0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The view rectangle in the viewport's space.</summary>
    public Rect ViewBounds => View.Rect;

    /// <summary>The content's box in the viewport's space.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (Content == null)
            {
                return default;
            }
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            RectTransform view = View;
            Vector2 min = new(float.MaxValue);
            Vector2 max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                view.ScreenToLocalPoint(c[i], out Vector2 p);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || Content == null || !IsActiveAndEnabled)
        {
            return;
        }
        // From the press point, so the distance of the drag threshold is not lost.
        View.ScreenToLocalPoint(eventData.PressPosition, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null || eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }
        if (!View.ScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            return;
        }
        Vector2 target = _contentStart + ViewToContent(local - _pointerStart);
        Vector2 offset = CalculateOffset(target - Content.AnchoredPosition);
        Vector2 viewSize = ViewBounds.Size;
        if (Movement == MovementType.Clamped)
        {
            target += offset;
        }
        else if (Movement == MovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less, never more than a view's size.
            target.X += offset.X == 0f ? 0f : offset.X + Rubber(-offset.X, viewSize.X);
            target.Y += offset.Y == 0f ? 0f : offset.Y + Rubber(-offset.Y, viewSize.Y);
        }
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            IsDragging = false;
        }
    }

    public bool OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled)
        {
            return false;
        }
        Vector2 wheel = eventData.ScrollDelta;
        // The wheel turned away from the user shows what is above: the content moves down.
        var delta = new Vector2(wheel.X, -wheel.Y);
        if (Vertical && !Horizontal)
        {
            delta = new Vector2(0f, MathF.Abs(delta.Y) >= MathF.Abs(delta.X) ? delta.Y : delta.X);
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        }
        Vector2 position = Content.AnchoredPosition + ViewToContent(delta * ScrollSensitivity);
        if (Movement != MovementType.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        _velocity = Vector2.Zero;
        SetContentPosition(position);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to be within its bounds.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || Movement == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        Rect view = ViewBounds;
        Rect content = ContentBounds;
        Vector2 d = ContentToView(delta);
        var result = Vector2.Zero;
        if (Horizontal)
        {
            result.X = AxisOffset(content.XMin + d.X, content.XMax + d.X, view.XMin, view.XMax, Content.Pivot.X);
        }
        if (Vertical)
        {
            result.Y = AxisOffset(content.YMin + d.Y, content.YMax + d.Y, view.YMin, view.YMax, Content.Pivot.Y);
        }
        return ViewToContent(result);
    }

    protected internal override void Awake() => _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnDisable()
    {
        IsDragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        float dt = Clock.UnscaledDeltaTime;
        Vector2 position = Content.AnchoredPosition;
        if (dt > 0f && !IsDragging)
        {
            Vector2 offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || _velocity != Vector2.Zero)
            {
                Vector2 p = position;
                for (int axis = 0; axis < 2; axis++)
                {
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    float o = axis == 0 ? offset.X : offset.Y;
                    float x = axis == 0 ? p.X : p.Y;
                    if (Movement == MovementType.Elastic && o != 0f)
                    {
                        x = SmoothDamp(x, x + o, ref v, Elasticity, dt);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }
                        x += v * dt;
                    }
                    else
                    {
                        v = 0f;
                    }
                    if (axis == 0)
                    {
                        p.X = x;
                        _velocity.X = v;
                    }
                    else
                    {
                        p.Y = x;
                        _velocity.Y = v;
                    }
                }
                if (Movement == MovementType.Clamped)
                {
                    p += CalculateOffset(p - position);
                }
                SetContentPosition(p);
            }
        }
        if (dt > 0f && IsDragging && Inertia && _hasPrevious)
        {
            Vector2 now = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrevious || Content.AnchoredPosition != _previousPosition)
        {
            _previousPosition = Content.AnchoredPosition;
            if (_hasPrevious)
            {
                OnValueChanged?.Invoke(NormalizedPosition);
            }
            _hasPrevious = true;
        }
    }

    /// <summary>A critically damped spring towards a target, reaching it in about <paramref name="time"/> seconds.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        time = MathF.Max(0.0001f, time);
        float omega = 2f / time;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Never past the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>How far content pulled <paramref name="over"/> past an edge actually goes: about as far at first, never a view's size.</summary>
    internal static float Rubber(float over, float viewSize)
    {
        float v = MathF.Max(1f, viewSize);
        return over * v / (v + MathF.Abs(over) * 2f);
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
    {
        float size = max - min;
        float viewSize = viewMax - viewMin;
        if (size < viewSize)
        {
            // Smaller than the view: as if it filled the view from its pivot's side.
            float excess = viewSize - size;
            min -= excess * pivot;
            max += excess * (1f - pivot);
        }
        if (min > viewMin)
        {
            return viewMin - min;
        }
        if (max < viewMax)
        {
            return viewMax - max;
        }
        return 0f;
    }

    private float NormalizedOn(int axis)
    {
        Rect view = ViewBounds;
        Rect content = ContentBounds;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float range = (axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        if (range <= 0f)
        {
            return vMin > cMin ? 1f : 0f;
        }
        return (vMin - cMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null)
        {
            return;
        }
        Rect view = ViewBounds;
        Rect content = ContentBounds;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float range = MathF.Max(0f, axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        float wanted = vMin - value * range;
        float move = wanted - cMin;
        if (MathF.Abs(move) < 0.001f)
        {
            return;
        }
        Vector2 d = ViewToContent(axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move));
        SetContentPosition(Content.AnchoredPosition + d);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }
        Vector2 current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        Content.AnchoredPosition = position;
    }

    /// <summary>A movement in the viewport's space as a change of the content's anchored position (its parent's space).</summary>
    private Vector2 ViewToContent(Vector2 d)
    {
        RectTransform view = View;
        RectTransform? parent = Content?.Parent;
        if (parent == null || parent == view)
        {
            return d;
        }
        Vector2 s0 = view.LocalToScreenPoint(Vector2.Zero);
        Vector2 s1 = view.LocalToScreenPoint(d);
        parent.ScreenToLocalPoint(s0, out Vector2 p0);
        parent.ScreenToLocalPoint(s1, out Vector2 p1);
        return p1 - p0;
    }

    private Vector2 ContentToView(Vector2 d)
    {
        RectTransform view = View;
        RectTransform? parent = Content?.Parent;
        if (parent == null || parent == view)
        {
            return d;
        }
        Vector2 s0 = parent.LocalToScreenPoint(Vector2.Zero);
        Vector2 s1 = parent.LocalToScreenPoint(d);
        view.ScreenToLocalPoint(s0, out Vector2 p0);
        view.ScreenToLocalPoint(s1, out Vector2 p1);
        return p1 - p0;
    }
}
