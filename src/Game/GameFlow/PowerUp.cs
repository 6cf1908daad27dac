using System.Text.Json.Serialization;
using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.GameFlow;

/// <summary>
/// A power-up asset: its kind, its icon, its layer in the pool's texture array, its draw weight and whether it
/// is a bonus collected into the inventory (true) or a malus that triggers on the spot (false).
/// </summary>
public sealed class PowerUp
{
    private PowerUpSprite? _sprite;
    private Texture2D? _spriteTexture;

    /// <summary>Asset name, used in logs.</summary>
    public string name = "";

    public PowerUpType type = PowerUpType.None;

    /// <summary>The icon; filled in by the presentation layer, never read from the asset file.</summary>
    [JsonIgnore]
    public Texture2D? texture;

    /// <summary>Layer of the pool's texture array shown on a facelet carrying it.</summary>
    public int arrayIndex;

    /// <summary>Relative weight when the pool chooses which power-up to place.</summary>
    public float probability;

    /// <summary>True: a bonus collected into the inventory; false: a malus.</summary>
    public bool collectible = true;

    /// <summary>Text shown to the player.</summary>
    public string description = "";

    /// <summary>The whole icon as a centred sprite, made on first use; none without an icon.</summary>
    public PowerUpSprite? Sprite
    {
        get
        {
            if (texture == null)
            {
                return null;
            }
            if (_sprite == null || !ReferenceEquals(_spriteTexture, texture))
            {
                _sprite = new PowerUpSprite(texture, new Vector2(0.5f, 0.5f));
                _spriteTexture = texture;
            }
            return _sprite;
        }
    }

    public override string ToString() => name;
}
