using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine textures on first use and again when their version changes. A texture array becomes one
/// vertical atlas strip (layer 0 at the top), since raylib has no array textures. A render texture gets a GPU
/// target (colour and depth) with the same layout, row 0 at the top; <see cref="Resolve"/> finds any of them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Texture2D Gpu;
        public int Version = -1;
        public int Layers;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly RenderTargets _targets;

    public TextureCache()
    {
        _targets = new RenderTargets(CreateTarget, Rl.Raylib.UnloadRenderTexture);
    }

    /// <summary>
    /// The render texture being drawn into, set by the scene renderer around a camera's pass. Sampling it then
    /// would read the pixels being written, so <see cref="Resolve"/> gives nothing for it meanwhile.
    /// </summary>
    public RenderTexture? DrawingInto { get; private set; }

    private uint _boundFramebuffer;

    /// <summary>
    /// The GPU texture of any engine texture, for any drawing code (materials, overlay, interface): an image,
    /// an array's atlas strip, or a render texture's colour target (made, cleared to transparent, on first use).
    /// Null when the texture cannot be used, or for the render texture being drawn into right now.
    /// </summary>
    public Rl.Texture2D? Resolve(Texture texture) => texture switch
    {
        Texture2D t => Get(t),
        TextureArray a => GetAtlas(a, out _),
        RenderTexture r when !ReferenceEquals(r, DrawingInto) => Target(r)?.Texture,
        _ => null,
    };

    /// <summary>The render texture's GPU target (colour and depth), or null when it cannot be made.</summary>
    public Rl.RenderTexture2D? Target(RenderTexture texture) => _targets.Get(texture);

    /// <summary>GPU targets held now.</summary>
    public int TargetCount => _targets.Count;

    /// <summary>Frees the targets of released, resized and dropped render textures; once per frame.</summary>
    public void SweepTargets() => _targets.Sweep();

    /// <summary>Binds the target for drawing (raylib's texture mode: its viewport and a 2D projection of its size).</summary>
    public void BeginDrawingInto(RenderTexture? texture, Rl.RenderTexture2D target)
    {
        Rl.Raylib.BeginTextureMode(target);
        DrawingInto = texture;
        _boundFramebuffer = target.Id;
    }

    /// <summary>Back to the window's frame buffer.</summary>
    public void EndDrawingInto()
    {
        Rl.Raylib.EndTextureMode();
        DrawingInto = null;
        _boundFramebuffer = 0;
    }

    private Rl.RenderTexture2D CreateTarget(RenderTexture texture)
    {
        // Making a target binds it and then the window's buffer; a target being drawn into is bound again after.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.RenderTexture2D target = Rl.Raylib.LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0 || target.Texture.Id == 0 || !Rl.Raylib.IsRenderTextureValid(target))
        {
            if (target.Id != 0)
            {
                Rl.Raylib.UnloadRenderTexture(target);
            }
            Rebind();
            return default;
        }
        Rl.Raylib.SetTextureFilter(target.Texture, texture.Filter == FilterMode.Bilinear ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        Rl.Raylib.SetTextureWrap(target.Texture, Rl.TextureWrap.Clamp);
        // A fresh target holds whatever the driver left; a reader before its first camera sees transparent.
        Rl.Rlgl.EnableFramebuffer(target.Id);
        Rl.Rlgl.ClearColor(0, 0, 0, 0);
        Rl.Rlgl.ClearScreenBuffers();
        Rebind();
        return target;
    }

    private void Rebind()
    {
        if (_boundFramebuffer != 0)
        {
            Rl.Rlgl.EnableFramebuffer(_boundFramebuffer);
        }
        else
        {
            Rl.Rlgl.DisableFramebuffer();
        }
    }

    /// <summary>The uploaded image, or null (after one warning) when the texture cannot be used.</summary>
    public Rl.Texture2D? Get(Texture2D texture) => Upload(texture, out _);

    /// <summary>The atlas strip of an array and its layer count, or null when it cannot be used.</summary>
    public Rl.Texture2D? GetAtlas(TextureArray array, out int layers) => Upload(array, out layers);

    private unsafe Rl.Texture2D? Upload(Texture texture, out int layers)
    {
        layers = 0;
        if (_broken.Contains(texture))
        {
            return null;
        }
        if (_entries.TryGetValue(texture, out Entry? e) && e.Version == texture.Version)
        {
            layers = e.Layers;
            return e.Gpu;
        }
        byte[]? pixels = Pixels(texture, out int height, out int layerCount);
        if (pixels == null || texture.Width <= 0 || height <= 0)
        {
            Log.Warning($"Texture \"{texture.Name}\" has no usable pixels; drawing without it.");
            _broken.Add(texture);
            return null;
        }
        // A texture with mipmaps is uploaded again whole, its levels made anew (see MipChain).
        if (e != null && e.Gpu.Width == texture.Width && e.Gpu.Height == height && e.Gpu.Mipmaps <= 1)
        {
            Rl.Raylib.UpdateTexture(e.Gpu, pixels);
            e.Version = texture.Version;
            layers = e.Layers;
            return e.Gpu;
        }
        if (e != null)
        {
            Rl.Raylib.UnloadTexture(e.Gpu);
        }
        bool smooth = texture.Filter == FilterMode.Bilinear;
        // Icons are drawn much smaller than their size on most faces; mipmaps keep them clean.
        bool mipmapped = smooth && IsPowerOfTwo(texture.Width) && IsPowerOfTwo(height);
        int levels = 1;
        byte[] upload = mipmapped ? MipChain.Build(pixels, texture.Width, height, out levels) : pixels;
        uint id;
        fixed (byte* p = upload)
        {
            id = Rl.Rlgl.LoadTexture(p, texture.Width, height, Rl.PixelFormat.UncompressedR8G8B8A8, levels);
        }
        if (id == 0)
        {
            Log.Warning($"Texture \"{texture.Name}\" could not be uploaded; drawing without it.");
            _broken.Add(texture);
            return null;
        }
        var gpu = new Rl.Texture2D { Id = id, Width = texture.Width, Height = height, Mipmaps = levels, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        if (mipmapped)
        {
            Rl.Raylib.SetTextureFilter(gpu, Rl.TextureFilter.Trilinear);
        }
        else
        {
            Rl.Raylib.SetTextureFilter(gpu, smooth ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        }
        Rl.Raylib.SetTextureWrap(gpu, Rl.TextureWrap.Clamp);
        e ??= new Entry();
        e.Gpu = gpu;
        e.Version = texture.Version;
        e.Layers = layerCount;
        _entries[texture] = e;
        layers = layerCount;
        return gpu;
    }

    private static byte[]? Pixels(Texture texture, out int height, out int layers)
    {
        height = texture.Height;
        layers = 1;
        switch (texture)
        {
            case Texture2D t:
                return t.Pixels.Length == t.Width * t.Height * 4 ? t.Pixels : null;
            case TextureArray a when a.LayerCount > 0:
                layers = a.LayerCount;
                height = a.Height * a.LayerCount;
                var strip = new byte[a.Width * height * 4];
                int layerBytes = a.Width * a.Height * 4;
                for (int i = 0; i < a.LayerCount; i++)
                {
                    Array.Copy(a.GetLayer(i).Pixels, 0, strip, i * layerBytes, layerBytes);
                }
                return strip;
            default:
                return null;
        }
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    public void Dispose()
    {
        _targets.Clear();
        foreach (Entry e in _entries.Values)
        {
            Rl.Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }
}
