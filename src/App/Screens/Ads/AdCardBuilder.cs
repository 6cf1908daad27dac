/*
 * Builds the advertisement card's object tree in code and hands back the AdCard component wired to
 * the parts that change while it is shown. Build runs a one-off template whose factory creates a
 * host, puts the component on it and hangs the visible card below. Labels and the close button
 * come from AdsOverlay's helpers, the tile and ring sprites from AdSprites. Creation order matters
 * among overlapping parts: the background comes first and the countdown's fill and number sit
 * under the ring track.
 */
using System.Numerics;
using TwistMatch.App.Screens.Hud;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;

namespace TwistMatch.App.Screens.Ads;

/// <summary>
/// The advertisement card as scene data: a full-screen card for the game itself (a twisting face of nine tiles,
/// the game's name and a line about it), the countdown in a ring that fills, what watching earns, and a close
/// button in the top-right corner. Everything is placed in fractions of the screen, so one layout serves
/// portrait and landscape.
/// </summary>
public static class AdCardBuilder
{
    public const string GameName = "TwistMatch";

    private static readonly Color Back = new(0.05f, 0.06f, 0.12f, 1f);

    /// <summary>
    /// One colour per tile, row by row from the top left. The loop in Build reads indices 0 to 8,
    /// so fewer than nine entries would throw.
    /// </summary>
    private static readonly Color[] TileColors =
    [
        new(0.95f, 0.33f, 0.36f, 1f), new(1f, 0.74f, 0.25f, 1f), new(0.36f, 0.86f, 1f, 1f),
        new(0.4f, 0.88f, 0.52f, 1f), new(0.95f, 0.33f, 0.36f, 1f), new(0.72f, 0.52f, 1f, 1f),
        new(0.36f, 0.86f, 1f, 1f), new(0.72f, 0.52f, 1f, 1f), new(1f, 0.74f, 0.25f, 1f),
    ];

    /// <summary>
    /// Creates a new card under the parent on each call. The factory returns the host object, so
    /// the component reaches the caller through the captured local instead.
    /// </summary>
    public static AdCard Build(RectTransform parent)
    {
        AdCard? result = null;
        new ObjectTemplate("Ad card", _ =>
        {
            RectTransform host = RectTransform.Create("Ad card host", parent);
            host.Stretch();
            // The component sits on the host while view.card points to the child, so deactivating
            // the card object leaves the component's own object active.
            AdCard view = host.SceneObject.AddComponent<AdCard>();

            RectTransform card = RectTransform.Create("Ad card", host);
            card.Stretch();
            // Opaque and a pointer target: nothing underneath takes a click while the card is up.
            Image back = card.SceneObject.AddComponent<Image>();
            back.Color = Back;

            RectTransform tag = RectTransform.Create("Advertisement tag", card);
            // Anchor and pivot share the top-left corner, so the offset reads as 28 units in from
            // the left and 24 down, whatever the screen size.
            tag.Layout = RectLayout.At(new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(320f, 36f));
            tag.Pivot = new Vector2(0f, 1f);
            AdsOverlay.Label(tag, "ADVERTISEMENT", 22f, TextAnchor.MiddleLeft, HudColors.SoftInk);

            RectTransform close = RectTransform.Create("Close", card);
            close.Layout = RectLayout.At(Vector2.One, new Vector2(-24f, -20f), new Vector2(170f, 56f));
            close.Pivot = Vector2.One;
            view.closeButton = AdsOverlay.Button(close, "CLOSE", HudColors.QuietEdge, HudColors.Quiet);

            RectTransform face = RectTransform.Create("Face", card);
            face.Layout = RectLayout.At(new Vector2(0.5f, 0.73f), Vector2.Zero, new Vector2(210f, 210f));
            face.Pivot = new Vector2(0.5f);
            for (int i = 0; i < 9; i++)
            {
                RectTransform tile = RectTransform.Create("Tile " + i, face);
                // Anchors count upwards from the bottom, so the row is flipped to put tile 0 at
                // the top left. Tile 5 is column 2, row 1: its minimum is (2/3, 1/3) and its
                // maximum (1, 2/3).
                tile.AnchorMin = new Vector2(i % 3 / 3f, (2 - i / 3) / 3f);
                tile.AnchorMax = tile.AnchorMin + new Vector2(1f / 3f);
                // Takes 8 units off the anchored size: a third of the 210-unit face is 70, so each
                // tile measures 62 and neighbours stand 8 apart.
                tile.SizeDelta = new Vector2(-8f);
                Image image = tile.SceneObject.AddComponent<Image>();
                image.Sprite = AdSprites.Tile;
                image.Color = TileColors[i];
                image.RaycastTarget = false;
            }
            view.spinner = face;

            RectTransform title = RectTransform.Create("Title", card);
            // Both anchors have the same height, so the vertical size comes wholly from SizeDelta
            // (104 units), while the width follows the parent at 92 percent.
            title.AnchorMin = new Vector2(0.04f, 0.5f);
            title.AnchorMax = new Vector2(0.96f, 0.5f);
            title.SizeDelta = new Vector2(0f, 104f);
            AdsOverlay.Label(title, GameName, 88f, TextAnchor.MiddleCenter, HudColors.Ink);

            RectTransform line = RectTransform.Create("Tagline", card);
            line.Layout = RectLayout.Span(new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.43f));
            // Starts empty; the view keeps the label so its text can be set later, as with the
            // hint and the countdown.
            view.tagline = AdsOverlay.Label(line, "", 32f, TextAnchor.MiddleCenter, HudColors.Warm);

            RectTransform hint = RectTransform.Create("Hint", card);
            hint.Layout = RectLayout.Span(new Vector2(0.05f, 0.28f), new Vector2(0.95f, 0.33f));
            view.hint = AdsOverlay.Label(hint, "", 22f, TextAnchor.MiddleCenter, HudColors.SoftInk);

            RectTransform ringRect = RectTransform.Create("Countdown", card);
            ringRect.Layout = RectLayout.At(new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(104f, 104f));
            ringRect.Pivot = new Vector2(0.5f);
            // The track is the full ring in a quiet colour. The fill below it uses the same sprite
            // stretched to the same rectangle, so the two line up exactly.
            Image track = ringRect.SceneObject.AddComponent<Image>();
            track.Sprite = AdSprites.Ring;
            track.Color = HudColors.Quiet;
            track.RaycastTarget = false;
            RectTransform fillRect = RectTransform.Create("Fill", ringRect);
            fillRect.Stretch();
            Image fill = fillRect.SceneObject.AddComponent<Image>();
            fill.Sprite = AdSprites.Ring;
            fill.Color = HudColors.Good;
            // Filled mode draws only a part of the sprite, here a sweep growing clockwise from the
            // top; the view holds this image as its ring.
            fill.Type = Image.ImageType.Filled;
            fill.Method = Image.FillMethod.Radial360;
            fill.FillClockwise = true;
            fill.FillOrigin = (int)Image.Origin360.Top;
            fill.RaycastTarget = false;
            view.ring = fill;
            RectTransform number = RectTransform.Create("Seconds", ringRect);
            number.Stretch(18f);
            view.countdown = AdsOverlay.Label(number, "", 40f, TextAnchor.MiddleCenter, HudColors.Ink);

            view.card = card.SceneObject;
            result = view;
            return host.SceneObject;
        }).Instantiate();
        // Not null here: Instantiate has run the factory, which assigns the result just before
        // returning the host.
        return result!;
    }
}
