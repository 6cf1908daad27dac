/*
 * Fixed colours, four components each in the range 0 to 1, that HudParts gives to the panels,
 * texts, bars and buttons it builds; its window buttons take a fill and the matching Edge colour
 * together.
 */
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.App.Screens.Hud;

/// <summary>The HUD's colours: dark panels, light text and the accents of the game's widgets.</summary>
public static class HudColors
{
    public static readonly Color Panel = new(0.13f, 0.15f, 0.21f, 0.97f);
    public static readonly Color PanelEdge = new(0.3f, 0.35f, 0.48f, 1f);
    public static readonly Color Slot = new(0.09f, 0.1f, 0.15f, 1f);
    /// <summary>
    /// The fourth component is the opacity: at 0.62 the full-window image behind a popup darkens
    /// the game but leaves it visible. GameHudBuilder has a Dim of its own, a light text colour.
    /// </summary>
    public static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.62f);
    public static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    public static readonly Color SoftInk = new(0.68f, 0.72f, 0.82f, 1f);
    public static readonly Color Accent = new(0.26f, 0.5f, 0.92f, 1f);
    public static readonly Color AccentEdge = new(0.58f, 0.74f, 1f, 1f);
    public static readonly Color Warm = new(1f, 0.78f, 0.32f, 1f);
    public static readonly Color WarmBack = new(0.55f, 0.36f, 0.1f, 1f);
    public static readonly Color Good = new(0.3f, 0.78f, 0.5f, 1f);
    public static readonly Color GoodEdge = new(0.62f, 0.95f, 0.75f, 1f);
    public static readonly Color Quiet = new(0.22f, 0.25f, 0.34f, 1f);
    public static readonly Color QuietEdge = new(0.45f, 0.5f, 0.64f, 1f);
    public static readonly Color Track = new(0.07f, 0.08f, 0.12f, 0.9f);
}
