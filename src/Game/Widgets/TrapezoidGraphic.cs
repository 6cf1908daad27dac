using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Widgets;

/// <summary>
/// A trapezoid-shaped graphic: its left edge is a short vertical segment of <see cref="centeredOffsetLeft"/>
/// units centred on the rectangle's local origin, its right edge spans the rectangle's full height at the right
/// end (x = width). Put the pivot on the left middle of the rectangle to make the shape fill it. A pointer hits
/// it only inside the shape.
/// </summary>
public sealed class TrapezoidGraphic : Graphic
{
    public float centeredOffsetLeft = 10f;

    public void SetLeftOffset(float value)
    {
        centeredOffsetLeft = value;
        SetVerticesDirty();
    }

    /// <summary>Marks the material dirty and resolves it at once instead of at the next draw.</summary>
    public void UpdateMaterial()
    {
        SetMaterialDirty();
        _ = MaterialForRendering;
    }

    /// <summary>The four corners in the rectangle's local space: left bottom, right bottom, right top, left top.</summary>
    public void GetShape(Span<Vector2> corners)
    {
        Rect r = RectTransform.Rect;
        float w = r.Width;
        float h = r.Height;
        corners[0] = new Vector2(0f, -centeredOffsetLeft / 2f);
        corners[1] = new Vector2(w, -h / 2f);
        corners[2] = new Vector2(w, h / 2f);
        corners[3] = new Vector2(0f, centeredOffsetLeft / 2f);
    }

    public override bool Raycast(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenToLocalPoint(screenPoint, out Vector2 p))
        {
            return false;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        GetShape(c);
        float w = c[1].X;
        if (w <= 0f || p.X < 0f || p.X > w)
        {
            return false;
        }
        // The half-height grows linearly from the left segment to the right edge.
        float k = p.X / w;
        float half = float.Lerp(MathF.Abs(c[3].Y), MathF.Abs(c[2].Y), k);
        return MathF.Abs(p.Y) <= half;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetShape(c);
        // The colour as the mesh stores it: 8 bits a channel.
        Color k = Quantise(Color);
        int v0 = mesh.AddVertex(c[0], k, new Vector2(0f, 0f));
        int v1 = mesh.AddVertex(c[1], k, new Vector2(1f, 0f));
        int v2 = mesh.AddVertex(c[2], k, new Vector2(1f, 1f));
        int v3 = mesh.AddVertex(c[3], k, new Vector2(0f, 1f));
        mesh.AddTriangle(v0, v1, v2);
        mesh.AddTriangle(v2, v3, v0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateMaterial();
    }

    private static Color Quantise(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static float Byte(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
}
