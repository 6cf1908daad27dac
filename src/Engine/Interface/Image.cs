using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// A rectangle of colour, or of a sprite tinted by the colour: stretched over the rectangle (simple), with its
/// borders kept (sliced), or partly shown (filled: horizontally, vertically or radially from an origin, by an
/// amount from 0 to 1). A missing sprite draws a magenta quad after one warning.
/// </summary>
public class Image : Graphic
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Fill origins of a horizontal fill.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Fill origins of a vertical fill.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Fill origins of a radial fill: where the swept part starts.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    /// <summary>What a missing sprite is drawn in: loud enough to be noticed.</summary>
    public static readonly Color MissingColor = new(1f, 0.1f, 0.85f, 1f);

    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _warnedMissing;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                _warnedMissing = false;
                SetAllDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set => SetField(ref _type, value);
    }

    public FillMethod Method
    {
        get => _fillMethod;
        set => SetField(ref _fillMethod, value);
    }

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetField(ref _fillOrigin, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetField(ref _fillAmount, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>The sweep direction of a radial fill.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetField(ref _fillClockwise, value);
    }

    public override Texture? MainTexture => _sprite is { IsMissing: false } s ? s.Texture : null;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        Rect r = RectTransform.Rect;
        if (!r.HasArea)
        {
            return;
        }
        Color color = Color;
        (Vector2 uv0, Vector2 uv1) = (Vector2.Zero, Vector2.One);
        if (_sprite != null)
        {
            if (_sprite.IsMissing)
            {
                if (!_warnedMissing)
                {
                    _warnedMissing = true;
                    Log.Warning($"Image on '{Name}': sprite \"{_sprite.Name}\" is missing; drawing a magenta quad.");
                }
                color = MissingColor with { A = color.A };
            }
            else
            {
                (uv0, uv1) = _sprite.Uv;
            }
        }
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { IsMissing: false } s && s.Border != Vector4.Zero:
                AddSliced(mesh, r, color, uv0, uv1, s);
                break;
            case ImageType.Filled:
                AddFilled(mesh, r, color, uv0, uv1);
                break;
            default:
                mesh.AddRect(r, color, uv0, uv1);
                break;
        }
    }

    private void SetField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Nine quads: corners unscaled, edges stretched one way, the centre both ways.</summary>
    private static void AddSliced(MeshBuilder mesh, Rect r, Color color, Vector2 uv0, Vector2 uv1, Sprite s)
    {
        Vector4 b = s.Border;
        // Borders wider than the rectangle shrink together so the two sides meet.
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + b.X * kx, r.XMax - b.Z * kx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * ky, r.YMax - b.W * ky, r.YMax];
        float tw = s.Texture!.Width;
        float th = s.Texture.Height;
        Span<float> us = [uv0.X, uv0.X + b.X / tw, uv1.X - b.Z / tw, uv1.X];
        // v runs down the image: the bottom row of the rectangle samples the region's last pixel rows.
        Span<float> vs = [uv1.Y, uv1.Y - b.Y / th, uv0.Y + b.W / th, uv0.Y];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }
                mesh.AddQuad(
                    new InterfaceVertex(new Vector2(xs[i], ys[j]), color, new Vector2(us[i], vs[j])),
                    new InterfaceVertex(new Vector2(xs[i], ys[j + 1]), color, new Vector2(us[i], vs[j + 1])),
                    new InterfaceVertex(new Vector2(xs[i + 1], ys[j + 1]), color, new Vector2(us[i + 1], vs[j + 1])),
                    new InterfaceVertex(new Vector2(xs[i + 1], ys[j]), color, new Vector2(us[i + 1], vs[j])));
            }
        }
    }

    private void AddFilled(MeshBuilder mesh, Rect r, Color color, Vector2 uv0, Vector2 uv1)
    {
        float k = _fillAmount;
        if (k <= 0f)
        {
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                AddPart(mesh, r, color, uv0, uv1, _fillOrigin == (int)OriginHorizontal.Right
                    ? new Rect(1f - k, 0f, k, 1f) : new Rect(0f, 0f, k, 1f));
                break;
            case FillMethod.Vertical:
                AddPart(mesh, r, color, uv0, uv1, _fillOrigin == (int)OriginVertical.Top
                    ? new Rect(0f, 1f - k, 1f, k) : new Rect(0f, 0f, 1f, k));
                break;
            default:
                if (k >= 1f)
                {
                    mesh.AddRect(r, color, uv0, uv1);
                }
                else
                {
                    AddRadial(mesh, r, color, uv0, uv1, k);
                }
                break;
        }
    }

    /// <summary>The part of the rectangle given in normalised coordinates, its texture cut to match.</summary>
    private static void AddPart(MeshBuilder mesh, Rect r, Color color, Vector2 uv0, Vector2 uv1, Rect part)
    {
        Vector2 min = r.PointAt(part.Min);
        Vector2 max = r.PointAt(part.Max);
        mesh.AddQuad(
            Corner(r, min.X, min.Y, color, uv0, uv1),
            Corner(r, min.X, max.Y, color, uv0, uv1),
            Corner(r, max.X, max.Y, color, uv0, uv1),
            Corner(r, max.X, min.Y, color, uv0, uv1));
    }

    /// <summary>A fan from the centre over the swept angle, its outer points on the rectangle's edge.</summary>
    private void AddRadial(MeshBuilder mesh, Rect r, Color color, Vector2 uv0, Vector2 uv1, float amount)
    {
        float start = (Origin360)Math.Clamp(_fillOrigin, 0, 3) switch
        {
            Origin360.Bottom => -90f,
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * amount * (_fillClockwise ? -1f : 1f);
        float end = start + sweep;
        Span<float> angles = stackalloc float[7];
        int n = 0;
        angles[n++] = start;
        // The rectangle's corners sit at 45° + k·90° in its normalised square.
        if (sweep < 0f)
        {
            for (float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f; c > end; c -= 90f)
            {
                if (c < start && n < 6)
                {
                    angles[n++] = c;
                }
            }
        }
        else
        {
            for (float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f; c < end; c += 90f)
            {
                if (c > start && n < 6)
                {
                    angles[n++] = c;
                }
            }
        }
        angles[n++] = end;
        Vector2 centre = r.Center;
        int ci = mesh.AddVertex(Corner(r, centre.X, centre.Y, color, uv0, uv1));
        int prev = -1;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = r.PointAt(EdgePoint(angles[i]));
            int vi = mesh.AddVertex(Corner(r, p.X, p.Y, color, uv0, uv1));
            if (prev >= 0)
            {
                mesh.AddTriangle(ci, prev, vi);
            }
            prev = vi;
        }
    }

    /// <summary>Where a ray from the centre of the unit square at an angle leaves it.</summary>
    internal static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * t;
    }

    private static InterfaceVertex Corner(Rect r, float x, float y, Color color, Vector2 uv0, Vector2 uv1)
    {
        float nx = r.Width > 0f ? (x - r.X) / r.Width : 0f;
        float ny = r.Height > 0f ? (y - r.Y) / r.Height : 0f;
        // v runs down the image, y up the rectangle.
        return new InterfaceVertex(new Vector2(x, y), color,
            new Vector2(uv0.X + (uv1.X - uv0.X) * nx, uv1.Y + (uv0.Y - uv1.Y) * ny));
    }
}
