using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Rendering;

/// <summary>
/// A polyline through world-space points, drawn as a ribbon that always faces the camera. Width and colour run
/// from the start to the end along the line's length (a <see cref="Gradient"/>, when set, replaces the two
/// colours). Lines are drawn in the blended pass, soft across their width: full in the middle, fading to the edges.
/// The backend draws every line of a frame in a few batched draws.
/// </summary>
public sealed class LineRenderer : Component
{
    private static readonly List<LineRenderer> Active = [];

    private Vector3[] _points = [];
    private int _count;

    /// <summary>Every enabled line renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<LineRenderer> All => Active;

    public int PositionCount => _count;

    /// <summary>The points as they are now; valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Colours along the line from start (0) to end (1); null mixes <see cref="StartColor"/> and <see cref="EndColor"/>.</summary>
    public ColorGradient? Gradient { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>Ordering among blended draws (lower first), as for materials.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Render layer bit index; cameras draw the layers in their culling mask.</summary>
    public int RenderLayer { get; set; }

    /// <summary>Bumped on every change of the points.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces every point. Points that are not finite are replaced by the previous point (or the origin).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length)
        {
            // Room to spare: a trail grows one point at a time.
            _points = new Vector3[Math.Max(points.Length, Math.Max(8, _points.Length * 2))];
        }
        _count = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            _points[i] = Sanitised(points[i], i);
        }
        Version++;
    }

    /// <summary>Sets the number of points, keeping those that remain; new points start where the last one is.</summary>
    public void SetPositionCount(int count)
    {
        count = Math.Max(0, count);
        if (_points.Length < count)
        {
            Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        }
        for (int i = _count; i < count; i++)
        {
            _points[i] = i > 0 ? _points[i - 1] : Vector3.Zero;
        }
        _count = count;
        Version++;
    }

    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count)
        {
            Services.Log.Warning($"Line \"{Name}\" has {_count} points; point {index} ignored.");
            return;
        }
        _points[index] = Sanitised(point, index);
        Version++;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>The colour at a fraction of the line's length.</summary>
    public Color ColorAt(float t) => Gradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    /// <summary>The width at a fraction of the line's length.</summary>
    public float WidthAt(float t) => MathF.Max(0f, Geometry.Lerp(StartWidth, EndWidth, t));

    private Vector3 Sanitised(Vector3 p, int index) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? p : index > 0 ? _points[index - 1] : Vector3.Zero;

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
