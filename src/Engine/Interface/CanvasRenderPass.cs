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
    // Enough for a screen of menus; beyond it a batch is taken to cover everything under its bounds.
    private const int MaxOverlapWalk = 96;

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
        RectTransform rt = graphic.RectTransform;
        if (hasClip && !rt.ScreenBounds.Overlaps(clip))
        {
            // A scroll view's items outside its mask: not drawn, and not even transformed.
            return;
        }
        int first = list.StageQuads;
        Matrix3x2 m = rt.LocalToScreenMatrix;
        int stamp = rt.Stamp;
        Color tint = graphic.Tint with { A = graphic.Tint.A * alpha };
        bool tinted = tint != Color.White;
        Font? font = null;
        int bucket = 0;
        Text? text = graphic as Text;
        MeshBuilder? mesh = null;
        int version;
        if (text != null)
        {
            text.EnsureLayout();
            font = text.Font;
            bucket = text.LaidOutBucket;
            version = text.GlyphVersion;
        }
        else
        {
            mesh = graphic.GetMesh();
            version = graphic.MeshVersion;
        }
        DrawCache cache = graphic.Drawn;
        if (cache.Matches(stamp, version, alpha, graphic.Tint))
        {
            // Nothing it depends on changed since the last frame: the same quads again.
            if (cache.Quads == 0 || !cache.Bounds.Overlaps(visible))
            {
                return;
            }
            list.EnsureStage(cache.Quads);
            Array.Copy(cache.Vertices, 0, list.StageVertices, first * 4, cache.Quads * 4);
            Array.Copy(cache.Codepoints, 0, list.StageCodepoints, first, cache.Quads);
            list.StageQuads += cache.Quads;
            AddItem(list, graphic, font, bucket, hasClip, clip, cache.Bounds, first, cache.Quads);
            return;
        }
        if (text != null)
        {
            ReadOnlySpan<TextGlyph> glyphs = text.LaidOutGlyphs;
            list.EnsureStage(glyphs.Length);
            // Glyph images sharp on the pixel grid: an unrotated text moves each character to a whole pixel.
            bool snap = m.M12 == 0f && m.M21 == 0f;
            InterfaceVertex[] stage = list.StageVertices;
            int q = list.StageQuads;
            for (int i = 0; i < glyphs.Length; i++, q++)
            {
                ref readonly TextGlyph gl = ref glyphs[i];
                Vector2 bl = Vector2.Transform(gl.BottomLeft, m);
                Vector2 shift = snap ? new Vector2(MathF.Round(bl.X) - bl.X, MathF.Round(bl.Y) - bl.Y) : Vector2.Zero;
                int v = q * 4;
                stage[v] = new InterfaceVertex(bl + shift, tinted ? gl.BottomLeftColor * tint : gl.BottomLeftColor, new Vector2(0f, 1f));
                stage[v + 1] = new InterfaceVertex(Vector2.Transform(gl.TopLeft, m) + shift, tinted ? gl.TopLeftColor * tint : gl.TopLeftColor, Vector2.Zero);
                stage[v + 2] = new InterfaceVertex(Vector2.Transform(gl.TopRight, m) + shift, tinted ? gl.TopRightColor * tint : gl.TopRightColor, new Vector2(1f, 0f));
                stage[v + 3] = new InterfaceVertex(Vector2.Transform(gl.BottomRight, m) + shift, tinted ? gl.BottomRightColor * tint : gl.BottomRightColor, Vector2.One);
                list.StageCodepoints[q] = gl.Codepoint;
            }
            list.StageQuads = q;
        }
        else
        {
            int quadCount = mesh!.QuadCount;
            ReadOnlySpan<InterfaceVertex> src = mesh.Vertices;
            ReadOnlySpan<int> quads = mesh.QuadIndices;
            list.EnsureStage(quadCount);
            InterfaceVertex[] stage = list.StageVertices;
            int q = list.StageQuads;
            for (int k = 0; k < quadCount; k++, q++)
            {
                for (int c = 0; c < 4; c++)
                {
                    ref readonly InterfaceVertex s = ref src[quads[k * 4 + c]];
                    stage[q * 4 + c] = new InterfaceVertex(Vector2.Transform(s.Position, m), tinted ? s.Color * tint : s.Color, s.Uv);
                }
                list.StageCodepoints[q] = 0;
            }
            list.StageQuads = q;
        }
        int count = list.StageQuads - first;
        Rect bounds = count > 0 ? BoundsOf(list.StageVertices.AsSpan(first * 4, count * 4)) : default;
        cache.Store(list.StageVertices, list.StageCodepoints, first, count, bounds, stamp, version, alpha, graphic.Tint);
        if (count == 0 || !bounds.Overlaps(visible))
        {
            // Nothing to draw, off screen or wholly outside its mask.
            list.StageQuads = first;
            return;
        }
        AddItem(list, graphic, font, bucket, hasClip, clip, bounds, first, count);
    }

    private static void AddItem(InterfaceDrawList list, Graphic graphic, Font? font, int bucket, bool hasClip, Rect clip, Rect bounds,
        int first, int count)
    {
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

    /// <summary>
    /// Whether a batch draws anywhere under a box: its overall bounds first, then its graphics one by one (a row
    /// of labels spans a wide box, but the buttons of the next row sit between them). Long batches count as
    /// overlapping without the walk.
    /// </summary>
    private static bool Overlaps(InterfaceDrawList list, in InterfaceDrawList.BatchBuild build, Rect box)
    {
        if (!build.Bounds.Overlaps(box))
        {
            return false;
        }
        int walked = 0;
        for (int i = build.FirstItem; i >= 0; i = list.Items[i].Next)
        {
            if (++walked > MaxOverlapWalk || list.Items[i].Bounds.Overlaps(box))
            {
                return true;
            }
        }
        return false;
    }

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
                if (Overlaps(list, build, item.Bounds))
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
