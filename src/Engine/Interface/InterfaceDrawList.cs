using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// What the canvases draw this frame, in order: quads of four vertices in screen pixels (bottom-left origin),
/// grouped into <see cref="DrawBatch"/>es. A text quad's texture coordinates are its corner's place in the glyph
/// image (0 or 1 on each axis), and <see cref="Codepoints"/> names the glyph; other quads carry zero there.
/// Built by <see cref="CanvasRenderPass.Build"/>; the buffers are kept, so a steady frame allocates nothing.
/// </summary>
public sealed class InterfaceDrawList
{
    internal struct Item
    {
        public Texture? Texture;
        public Material Material;
        public Font? Font;
        public int Bucket;
        public bool HasClip;
        public Rect Clip;
        public Rect Bounds;
        public int FirstQuad;
        public int QuadCount;
        public int Next;
    }

    internal struct BatchBuild
    {
        public int FirstItem;
        public int LastItem;
        public Rect Bounds;
    }

    private InterfaceVertex[] _vertices = new InterfaceVertex[256];
    private int[] _codepoints = new int[64];
    private DrawBatch[] _batches = new DrawBatch[16];

    // Staging: each graphic's quads in hierarchy order, before they are grouped into batches.
    internal InterfaceVertex[] StageVertices = new InterfaceVertex[256];
    internal int[] StageCodepoints = new int[64];
    internal int StageQuads;
    internal Item[] Items = new Item[32];
    internal int ItemCount;
    internal BatchBuild[] Builds = new BatchBuild[16];

    public int QuadCount { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>Graphics that drew at least one quad.</summary>
    public int GraphicCount => ItemCount;

    public ReadOnlySpan<InterfaceVertex> Vertices => _vertices.AsSpan(0, QuadCount * 4);

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, QuadCount);

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, BatchCount);

    internal void Clear()
    {
        QuadCount = 0;
        BatchCount = 0;
        StageQuads = 0;
        ItemCount = 0;
    }

    internal void EnsureStage(int quads)
    {
        int need = StageQuads + quads;
        if (need * 4 > StageVertices.Length)
        {
            Array.Resize(ref StageVertices, Math.Max(need * 4, StageVertices.Length * 2));
        }
        if (need > StageCodepoints.Length)
        {
            Array.Resize(ref StageCodepoints, Math.Max(need, StageCodepoints.Length * 2));
        }
    }

    internal ref Item NewItem()
    {
        if (ItemCount == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }
        return ref Items[ItemCount++];
    }

    internal ref BatchBuild Build(int i)
    {
        if (i >= Builds.Length)
        {
            Array.Resize(ref Builds, Math.Max(i + 1, Builds.Length * 2));
        }
        return ref Builds[i];
    }

    internal void AppendBatch(in DrawBatch batch)
    {
        if (BatchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
        }
        _batches[BatchCount++] = batch;
    }

    /// <summary>Copies an item's staged quads to the end of the output.</summary>
    internal void AppendQuads(int firstStagedQuad, int quads)
    {
        int need = QuadCount + quads;
        if (need * 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(need * 4, _vertices.Length * 2));
        }
        if (need > _codepoints.Length)
        {
            Array.Resize(ref _codepoints, Math.Max(need, _codepoints.Length * 2));
        }
        Array.Copy(StageVertices, firstStagedQuad * 4, _vertices, QuadCount * 4, quads * 4);
        Array.Copy(StageCodepoints, firstStagedQuad, _codepoints, QuadCount, quads);
        QuadCount = need;
    }
}
