using System.Runtime.CompilerServices;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Rendering;

/// <summary>
/// One GPU target per engine <see cref="RenderTexture"/>, made on first use. Targets of textures that were
/// released, whose size no longer matches, or that were dropped and collected are freed by <see cref="Sweep"/>,
/// so swapping render textures on every window resize does not pile up GPU memory.
/// </summary>
internal sealed class RenderTargets
{
    private sealed class Entry
    {
        public required WeakReference<RenderTexture> Owner { get; init; }
        public Rl.RenderTexture2D Target;
        public int Generation;
        public int Width;
        public int Height;
        public bool Broken;
    }

    // Keyed weakly: holding a texture here must not keep a dropped one alive.
    private readonly ConditionalWeakTable<RenderTexture, Entry> _byTexture = [];
    private readonly List<Entry> _live = [];
    private readonly Func<RenderTexture, Rl.RenderTexture2D> _create;
    private readonly Action<Rl.RenderTexture2D> _free;

    /// <param name="create">Makes a target of the texture's size; an id of 0 means it failed.</param>
    /// <param name="free">Frees a target made by <paramref name="create"/>.</param>
    public RenderTargets(Func<RenderTexture, Rl.RenderTexture2D> create, Action<Rl.RenderTexture2D> free)
    {
        _create = create;
        _free = free;
    }

    /// <summary>GPU targets held now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Entry e in _live)
            {
                n += e.Broken ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>The texture's target, made now if it has none (or its old one is stale); null when it cannot be made.</summary>
    public Rl.RenderTexture2D? Get(RenderTexture texture)
    {
        if (_byTexture.TryGetValue(texture, out Entry? e))
        {
            if (!Stale(e, texture))
            {
                return e.Broken ? null : e.Target;
            }
            Drop(e);
            _byTexture.Remove(texture);
        }
        e = new Entry { Owner = new WeakReference<RenderTexture>(texture), Generation = texture.Generation, Width = texture.Width, Height = texture.Height };
        if (texture.Width > 0 && texture.Height > 0)
        {
            e.Target = _create(texture);
        }
        if (e.Target.Id == 0)
        {
            // Tried once per generation and size, so a texture that cannot be made warns once, not every frame.
            e.Broken = true;
            Log.Warning($"Render texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be made; its cameras draw nothing.");
        }
        _byTexture.Add(texture, e);
        _live.Add(e);
        return e.Broken ? null : e.Target;
    }

    /// <summary>Frees the targets of released, resized and collected textures; once per frame, before drawing.</summary>
    public void Sweep()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            Entry e = _live[i];
            bool alive = e.Owner.TryGetTarget(out RenderTexture? texture);
            if (alive && !Stale(e, texture!))
            {
                continue;
            }
            Free(e);
            _live.RemoveAt(i);
            if (alive)
            {
                _byTexture.Remove(texture!);
            }
        }
    }

    /// <summary>Frees every target.</summary>
    public void Clear()
    {
        foreach (Entry e in _live)
        {
            Free(e);
        }
        _live.Clear();
        _byTexture.Clear();
    }

    private static bool Stale(Entry e, RenderTexture texture) =>
        e.Generation != texture.Generation || e.Width != texture.Width || e.Height != texture.Height;

    private void Drop(Entry e)
    {
        Free(e);
        _live.Remove(e);
    }

    private void Free(Entry e)
    {
        if (!e.Broken)
        {
            _free(e.Target);
        }
        e.Broken = true;
    }
}
