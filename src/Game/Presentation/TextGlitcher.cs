using TwistMatch.Engine.Interface;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Shakes the characters of a text: every frame each character's quad moves by its own random offset of up to
/// <see cref="jitterAmount"/>, and now and then (<see cref="tearChance"/>) one tears sideways by up to 20 units.
/// With flashing reduced the shake is smaller and nothing tears.
/// </summary>
public sealed class TextGlitcher : Component
{
    public float jitterAmount = 2f;
    public float tearChance = 0.04f;

    /// <summary>The text shaken; the one on this object when not set.</summary>
    public Text? text;

    /// <summary>The random draws; the shared source unless a test fixes it.</summary>
    public IRandomSource? random;

    protected override void Start() => text ??= GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (text == null || !text.IsActiveAndEnabled)
        {
            return;
        }
        text.ForceMeshUpdate();
        Glitch(text.EditGlyphs(), FlashSafety.Soften(jitterAmount), FlashSafety.ReduceFlashing ? 0f : tearChance, random ?? RandomSource.Shared);
    }

    /// <summary>Moves each visible glyph's four corners by one offset: a jitter in both axes, sometimes a sideways tear.</summary>
    internal static void Glitch(Span<TextGlyph> glyphs, float jitter, float tear, IRandomSource rng)
    {
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (char.IsWhiteSpace((char)glyphs[i].Codepoint))
            {
                continue;
            }
            float dx = rng.Range(-jitter, jitter);
            float dy = rng.Range(-jitter, jitter);
            if (tear > 0f && rng.Value() < tear)
            {
                dx += rng.Range(-20, 20);
            }
            glyphs[i].Offset(new Vector2(dx, dy));
        }
    }
}
