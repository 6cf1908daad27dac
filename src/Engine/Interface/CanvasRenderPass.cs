using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Turns the canvases into a draw list: every root canvas in sorting order, each hierarchy depth first (a parent
/// before its children, children by sibling index), fade-group alpha multiplied in, masks turned into clip boxes,
/// graphics outside the screen or their clip left out. Then graphics that share a texture, material and clip are
/// gathered into one batch: a graphic joins the latest batch with its key unless a batch drawn after that one
/// overlaps it, so the picture is the same as drawing one by one. Nothing is allocated once the buffers have grown.
/// </summary>
public static class CanvasRenderPass
{
    /// <summary>Lays out and collects every enabled root canvas into the list.</summary>
    public static void Build(InterfaceDrawList list)
    {
        list.Clear();
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        IReadOnlyList<Canvas> canvases = Canvas.RootCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }
            canvas.Prepare();
            Visit(list, canvas.RectTransform, null, 1f, false, screen, screen);
        }
        Group(list);
    }

    private static void Visit(InterfaceDrawList list, RectTransform rt, RectTransform? parent, float alpha, bool hasClip, Rect clip, Rect screen)
    {
        if (!rt.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        rt.ValidateWith(parent);
        if (rt.Group is CanvasGroup g && g.IsActiveAndEnabled)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha <= 0f)
        {
            return;
        }
        if (rt.Graphic is Graphic graphic && graphic.IsActiveAndEnabled && graphic.Color.A * graphic.Tint.A * alpha > 0f)
        {
            Emit(list, graphic, alpha, hasClip, clip, hasClip ? clip : screen);
        }
        if (rt.Mask is RectMask m && m.IsActiveAndEnabled)
        {
            Rect own = rt.ScreenBounds;
            clip = hasClip ? clip.Intersect(own) : own.Intersect(screen);
            hasClip = true;
            if (!clip.HasArea)
            {
                return;
            }
        }
        VisitChildren(list, rt.Transform, rt, alpha, hasClip, clip, screen);
    }

    private static void VisitChildren(InterfaceDrawList list, Transform t, RectTransform parent, float alpha, bool hasClip, Rect clip, Rect screen)
    {
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.GetComponent<RectTransform>() is RectTransform crt)
            {
                Visit(list, crt, parent, alpha, hasClip, clip, screen);
            }
            else if (child.SceneObject.ActiveInHierarchy)
            {
                VisitChildren(list, child, parent, alpha, hasClip, clip, screen);
            }
        }
    }

    private static void Emit(InterfaceDrawList list, Graphic graphic, float alpha, bool hasClip, Rect clip, Rect visible)
    {
        int first = list.StageQuads;
        Matrix3x2 m = graphic.RectTransform.LocalToScreenMatrix;
        Color tint = graphic.Tint with { A = graphic.Tint.A * alpha };
        Font? font = null;
        int bucket = 0;
        if (graphic is Text text)
        {
            text.EnsureLayout();
            ReadOnlySpan<TextGlyph> glyphs = text.Glyphs;
            if (glyphs.Length == 0)
            {
                return;
            }
            font = text.Font;
            bucket = text.PixelBucket;
            list.EnsureStage(glyphs.Length);
            // Glyph images sharp on the pixel grid: an unrotated text moves each character to a whole pixel.
            bool snap = m.M12 == 0f && m.M21 == 0f;
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly TextGlyph gl = ref glyphs[i];
                Vector2 bl = Vector2.Transform(gl.BottomLeft, m);
                Vector2 shift = snap ? new Vector2(MathF.Round(bl.X) - bl.X, MathF.Round(bl.Y) - bl.Y) : Vector2.Zero;
                int q = list.StageQuads++;
                Span<InterfaceVertex> v = list.StageVertices.AsSpan(q * 4, 4);
                v[0] = new InterfaceVertex(bl + shift, Fade(gl.BottomLeftColor, tint), new Vector2(0f, 1f));
                v[1] = new InterfaceVertex(Vector2.Transform(gl.TopLeft, m) + shift, Fade(gl.TopLeftColor, tint), new Vector2(0f, 0f));
                v[2] = new InterfaceVertex(Vector2.Transform(gl.TopRight, m) + shift, Fade(gl.TopRightColor, tint), new Vector2(1f, 0f));
                v[3] = new InterfaceVertex(Vector2.Transform(gl.BottomRight, m) + shift, Fade(gl.BottomRightColor, tint), new Vector2(1f, 1f));
                list.StageCodepoints[q] = gl.Codepoint;
            }
        }
        else
        {
            MeshBuilder mesh = graphic.GetMesh();
            if (mesh.QuadCount == 0)
            {
                return;
            }
            ReadOnlySpan<InterfaceVertex> src = mesh.Vertices;
            ReadOnlySpan<int> quads = mesh.QuadIndices;
            list.EnsureStage(mesh.QuadCount);
            for (int k = 0; k < mesh.QuadCount; k++)
            {
                int q = list.StageQuads++;
                Span<InterfaceVertex> v = list.StageVertices.AsSpan(q * 4, 4);
                for (int c = 0; c < 4; c++)
                {
                    InterfaceVertex s = src[quads[k * 4 + c]];
                    v[c] = new InterfaceVertex(Vector2.Transform(s.Position, m), Fade(s.Color, tint), s.Uv);
                }
                list.StageCodepoints[q] = 0;
            }
        }
        int count = list.StageQuads - first;
        Rect bounds = BoundsOf(list.StageVertices.AsSpan(first * 4, count * 4));
        if (!bounds.Overlaps(visible))
        {
            // Off screen or wholly outside its mask: not drawn.
            list.StageQuads = first;
            return;
        }
        ref InterfaceDrawList.Item item = ref list.NewItem();
        item.Texture = font == null ? graphic.MainTexture : null;
        item.Material = graphic.MaterialForRendering;
        item.Font = font;
        item.Bucket = bucket;
        item.HasClip = hasClip;
        item.Clip = clip;
        item.Bounds = bounds;
        item.FirstQuad = first;
        item.QuadCount = count;
        item.Next = -1;
    }

    private static Color Fade(Color c, Color tint) => tint == Color.White ? c : c * tint;

    private static Rect BoundsOf(ReadOnlySpan<InterfaceVertex> v)
    {
        Vector2 min = v[0].Position;
        Vector2 max = min;
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector2.Min(min, v[i].Position);
            max = Vector2.Max(max, v[i].Position);
        }
        // A flat quad (a one-pixel line) still counts as touching what it lies on.
        return Rect.FromMinMax(min, Vector2.Max(max, min + new Vector2(0.001f)));
    }

    private static bool SameKey(in InterfaceDrawList.Item a, in InterfaceDrawList.Item b) =>
        ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Font, b.Font)
        && a.Bucket == b.Bucket && a.HasClip == b.HasClip && (!a.HasClip || a.Clip == b.Clip);

    private static void Group(InterfaceDrawList list)
    {
        int batches = 0;
        for (int i = 0; i < list.ItemCount; i++)
        {
            ref InterfaceDrawList.Item item = ref list.Items[i];
            int target = -1;
            for (int b = batches - 1; b >= 0; b--)
            {
                ref InterfaceDrawList.BatchBuild build = ref list.Builds[b];
                if (SameKey(list.Items[build.FirstItem], item))
                {
                    target = b;
                    break;
                }
                if (build.Bounds.Overlaps(item.Bounds))
                {
                    // Drawn over something later than any batch it could join: it must come after it.
                    break;
                }
            }
            if (target < 0)
            {
                ref InterfaceDrawList.BatchBuild created = ref list.Build(batches++);
                created.FirstItem = i;
                created.LastItem = i;
                created.Bounds = item.Bounds;
            }
            else
            {
                ref InterfaceDrawList.BatchBuild joined = ref list.Builds[target];
                list.Items[joined.LastItem].Next = i;
                joined.LastItem = i;
                joined.Bounds = joined.Bounds.Union(item.Bounds);
            }
        }
        for (int b = 0; b < batches; b++)
        {
            ref InterfaceDrawList.BatchBuild build = ref list.Builds[b];
            int firstQuad = list.QuadCount;
            for (int i = build.FirstItem; i >= 0; i = list.Items[i].Next)
            {
                list.AppendQuads(list.Items[i].FirstQuad, list.Items[i].QuadCount);
            }
            ref InterfaceDrawList.Item head = ref list.Items[build.FirstItem];
            list.AppendBatch(new DrawBatch(firstQuad, list.QuadCount - firstQuad, head.Texture, head.Material, head.Font,
                head.Bucket, head.HasClip, head.Clip));
        }
    }
}
