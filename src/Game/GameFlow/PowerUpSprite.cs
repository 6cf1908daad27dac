using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.GameFlow;

/// <summary>A whole texture used as an interface image, with its pivot (0.5, 0.5 is the centre).</summary>
public sealed record PowerUpSprite(Texture2D Texture, Vector2 Pivot)
{
    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
