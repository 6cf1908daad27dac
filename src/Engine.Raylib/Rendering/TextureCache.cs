using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine textures on first use and again when their version changes. A texture array becomes one
/// vertical atlas strip (layer 0 at the top), since raylib has no array textures.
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
        if (e != null && e.Gpu.Width == texture.Width && e.Gpu.Height == height)
        {
            Rl.Raylib.UpdateTexture(e.Gpu, pixels);
            if (e.Gpu.Mipmaps > 1)
            {
                Rl.Raylib.GenTextureMipmaps(ref e.Gpu);
            }
            e.Version = texture.Version;
            layers = e.Layers;
            return e.Gpu;
        }
        if (e != null)
        {
            Rl.Raylib.UnloadTexture(e.Gpu);
        }
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rl.Rlgl.LoadTexture(p, texture.Width, height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        }
        if (id == 0)
        {
            Log.Warning($"Texture \"{texture.Name}\" could not be uploaded; drawing without it.");
            _broken.Add(texture);
            return null;
        }
        var gpu = new Rl.Texture2D { Id = id, Width = texture.Width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        bool smooth = texture.Filter == FilterMode.Bilinear;
        if (smooth && IsPowerOfTwo(texture.Width) && IsPowerOfTwo(height))
        {
            // Icons are drawn much smaller than their size on most faces; mipmaps keep them clean.
            Rl.Raylib.GenTextureMipmaps(ref gpu);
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
        foreach (Entry e in _entries.Values)
        {
            Rl.Raylib.UnloadTexture(e.Gpu);
        }
        _entries.Clear();
    }
}
