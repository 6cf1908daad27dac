using System.Numerics;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// An image for interface graphics: a texture, optionally only a region of it (in pixels, from the image's
/// top-left corner), with a border (left, bottom, right, top, in pixels) that a sliced image keeps unstretched.
/// A sprite without a texture stands for an image that could not be loaded; it draws a visible fall-back.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D? texture, Rect? region = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Region = region ?? (texture != null ? new Rect(0f, 0f, texture.Width, texture.Height) : default);
        Border = border;
        Name = name ?? texture?.Name ?? "missing sprite";
    }

    /// <summary>A stand-in for a sprite that could not be loaded.</summary>
    public static Sprite Missing(string name) => new(null, null, default, name);

    public string Name { get; }

    public Texture2D? Texture { get; }

    /// <summary>The pixels of the texture this sprite shows, from the image's top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>Left, bottom, right and top borders in pixels.</summary>
    public Vector4 Border { get; }

    public bool IsMissing => Texture == null || Texture.Width <= 0 || Texture.Height <= 0;

    /// <summary>The region in texture coordinates: the top-left and bottom-right corners (v down).</summary>
    public (Vector2 Min, Vector2 Max) Uv
    {
        get
        {
            if (IsMissing)
            {
                return (Vector2.Zero, Vector2.One);
            }
            float w = Texture!.Width;
            float h = Texture.Height;
            return (new Vector2(Region.X / w, Region.Y / h), new Vector2(Region.XMax / w, Region.YMax / h));
        }
    }

    public override string ToString() => Name;
}
