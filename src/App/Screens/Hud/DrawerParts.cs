/*
 * Assembles the drawer's object tree and links it to the Drawer component that runs it. Build
 * creates the root inactive, adds the growing shape and the content (backdrop, slots, use button),
 * fills in the Drawer's fields, and only then activates the root and hides shape and content. Slot
 * makes one slot, and BubbleTemplate gives the Drawer a recipe for its tooltip rather than a
 * finished object. The disc and bubble pictures are computed on first use and kept in static
 * fields, so later drawers and tooltips share them.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Widgets;

namespace TwistMatch.App.Screens.Hud;

/// <summary>
/// Builds the power-up drawer as scene data: six slots fanned round a use button, a backdrop that takes the
/// finger, the shape that grows before the slots appear, and the description bubble of a held slot. The drawer
/// sits above the centre of its parent (the power button's holder) with the fan's gap towards the button, and
/// keeps inside the screen.
/// </summary>
public static class DrawerParts
{
    public const string SlotShader = "UiDrawerSlot";

    /// <summary>
    /// Distance from the fan's centre to a slot's centre. A slot reaches from 178 - 62 = 116 to 178
    /// + 62 = 240, which leaves 46 units between it and the use button's edge at 70.
    /// </summary>
    public const float SlotRadius = 178f;
    public const float SlotSize = 124f;
    public const float UseButtonSize = 140f;

    /// <summary>How far above the parent's centre the fan's centre sits.</summary>
    public const float Lift = 306f;

    private static readonly Color Ink = new(0.94f, 0.95f, 1f, 1f);
    private static readonly Color BackdropColor = new(0.03f, 0.05f, 0.1f, 0.62f);
    private static readonly Color BubbleColor = new(0.08f, 0.1f, 0.16f, 0.94f);

    private static Sprite? _disc;
    private static Sprite? _bubble;

    /// <summary>The slot background: a material with the "_FrontColor" the slot paints.</summary>
    public static Material SlotMaterial()
    {
        // Each call returns a new material because each slot paints its own "_FrontColor"; with a
        // shared one, colouring one slot would recolour them all. The grey is only the starting
        // value.
        var m = new Material(SlotShader, "Drawer slot") { Transparent = true };
        m.Properties.SetColor(DrawerSlot.FrontColorName, new Color(0.5f, 0.5f, 0.5f, 1f));
        return m;
    }

    /// <summary>Builds the drawer (closed) under the parent and returns it; bind it with <see cref="Drawer.SetInventory"/>.</summary>
    public static Drawer Build(RectTransform parent)
    {
        // 2 * (178 + 124) = 604, so the root reaches 302 from its centre, 62 past the slots' outer
        // edge at 240. With Lift at 306, its lower side ends 4 units above the parent's centre.
        float extent = 2f * (SlotRadius + SlotSize);
        RectTransform root = RectTransform.Create("Drawer", parent);
        root.Layout = RectLayout.At(new Vector2(0.5f), new Vector2(0f, Lift), new Vector2(extent, extent));
        root.Pivot = new Vector2(0.5f);

        // Built inactive so every link is in place before the drawer wakes.
        root.SceneObject.SetActive(false);

        RectTransform shape = RectTransform.Create("Drawer shape", root);
        shape.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(extent * 0.86f, extent * 0.86f));
        shape.Pivot = new Vector2(0.5f);
        Image shapeImage = shape.SceneObject.AddComponent<Image>();
        // The backdrop below reuses this sprite straight from the field, so this assignment has to
        // run before it.
        shapeImage.Sprite = _disc ??= Disc();
        shapeImage.RaycastTarget = false;

        RectTransform content = RectTransform.Create("Drawer content", root);
        content.Stretch();
        content.SceneObject.AddComponent<CanvasGroup>();

        RectTransform backdrop = RectTransform.Create("Backdrop", content);
        // 0.92 of 604 gives a radius of about 278, and the shape's 0.86 about 260, so both discs
        // reach beyond the slots' outer edge at 240.
        backdrop.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(extent * 0.92f, extent * 0.92f));
        backdrop.Pivot = new Vector2(0.5f);
        Image back = backdrop.SceneObject.AddComponent<Image>();
        back.Sprite = _disc;
        back.Color = BackdropColor;

        var slots = new List<DrawerSlot>();
        // Slots are created in key order, and slot i carries the label i + 1. They all start at
        // the centre; the Drawer is given slotRadius for spreading them.
        for (int i = 0; i < Drawer.KeySlots; i++)
        {
            slots.Add(Slot(content, i));
        }

        RectTransform use = RectTransform.Create("Use button", content);
        use.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(UseButtonSize, UseButtonSize));
        use.Pivot = new Vector2(0.5f);
        use.SceneObject.AddComponent<Image>().Material =
            WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.None, new Color(1f, 1f, 1f, 1f), new Color(0f, 1f, 1f, 1f), "Drawer use button");
        use.SceneObject.AddComponent<ScalerAnimUI>();
        CustomButton useButton = use.SceneObject.AddComponent<CustomButton>();
        useButton.btDownSound = SoundBank.Get(SoundBank.ButtonDown);
        // The inset of 18 on each side leaves 104 of the button's 140 units for the caption, and
        // Fit lets longer words shrink from 40 down to 12. The "?" is a placeholder in the text
        // handed to the Drawer.
        RectTransform caption = RectTransform.Create("Caption", use);
        caption.Stretch(18f);
        Text captionText = LabLayout.AddText(caption, "?", 40f, TextAnchor.MiddleCenter, new Color(0.05f, 0.06f, 0.1f, 1f));
        Fit(captionText, 12f);

        Drawer drawer = root.SceneObject.AddComponent<Drawer>();
        drawer.slots = slots;
        drawer.slotRadius = SlotRadius;
        drawer.drawerAnimatorShape = shape;
        drawer.drawerRoot = content;
        drawer.buttonUse = useButton;
        drawer.buttonUseText = captionText;
        drawer.drawerSpawn = SoundBank.Get(SoundBank.ButtonDown);
        drawer.bonusSelect = SoundBank.Get(SoundBank.ButtonDown);
        drawer.bonusUse = SoundBank.Get(SoundBank.CollectBonus);
        drawer.tooltipTemplate = BubbleTemplate();
        // Above the fan, where the screen has room whichever slot is held: the fan sits low on the screen.
        drawer.tooltipOffset = new Vector2(0f, SlotRadius + SlotSize + 60f);
        root.SceneObject.AddComponent<DrawerPlacement>();
        // Activation comes after the last link, since it lets the drawer wake. Content and shape
        // are hidden only afterwards, so they are still active when the root comes alive and the
        // drawer is nevertheless returned closed.
        root.SceneObject.SetActive(true);
        content.SceneObject.SetActive(false);
        shape.SceneObject.SetActive(false);
        return drawer;
    }

    private static DrawerSlot Slot(RectTransform content, int index)
    {
        RectTransform rect = RectTransform.Create($"Slot {index + 1}", content);
        rect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(SlotSize, SlotSize));
        rect.Pivot = new Vector2(0.5f);
        Image bg = rect.SceneObject.AddComponent<Image>();
        bg.Material = SlotMaterial();

        // Picture, count and key hang under the face while the background stays on the slot
        // itself, so the slot can handle its contents as one through its face link without moving
        // the background.
        RectTransform face = RectTransform.Create("Face", rect);
        face.Stretch();
        RectTransform picture = RectTransform.Create("Picture", face);
        picture.Layout = RectLayout.At(new Vector2(0.5f), new Vector2(0f, 6f), new Vector2(SlotSize * 0.62f, SlotSize * 0.62f));
        picture.Pivot = new Vector2(0.5f);
        Image pictureImage = picture.SceneObject.AddComponent<Image>();
        pictureImage.RaycastTarget = false;

        RectTransform countRect = RectTransform.Create("Count", face);
        // The centre lands at about (33, -35), so the 50 by 40 box ends near x = 58 and y = -55,
        // inside the slot's half size of 62. The key mirrors it on the left, and both overlap the
        // picture's lower part.
        countRect.Layout = RectLayout.At(new Vector2(0.5f), new Vector2(SlotSize * 0.27f, -SlotSize * 0.28f), new Vector2(50f, 40f));
        countRect.Pivot = new Vector2(0.5f);
        Text count = LabLayout.AddText(countRect, "0", 32f, TextAnchor.MiddleCenter, Color.White);

        // The key that spends it, in a corner.
        RectTransform keyRect = RectTransform.Create("Key", face);
        keyRect.Layout = RectLayout.At(new Vector2(0.5f), new Vector2(-SlotSize * 0.28f, -SlotSize * 0.28f), new Vector2(36f, 32f));
        keyRect.Pivot = new Vector2(0.5f);
        Text key = LabLayout.AddText(keyRect, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 27f,
            TextAnchor.MiddleCenter, new Color(0.8f, 0.83f, 0.9f, 1f));

        ScalerAnimUI scaler = rect.SceneObject.AddComponent<ScalerAnimUI>();
        scaler.scaleFactor = 1.12f;
        DrawerSlot slot = rect.SceneObject.AddComponent<DrawerSlot>();
        slot.rectTransform = rect;
        slot.imageBg = bg;
        slot.imageContent = pictureImage;
        slot.textCount = count;
        slot.scaleOnPressComponent = scaler;
        slot.keyLabel = key;
        slot.face = face;
        return slot;
    }

    /// <summary>The description bubble: a rounded dark card with wrapped text, faded by its group.</summary>
    public static ObjectTemplate BubbleTemplate() => new("Drawer tooltip", parent =>
    {
        // Without a parent, or with one that has no RectTransform, Create is given null as the
        // parent.
        RectTransform rect = RectTransform.Create("Tooltip", parent?.SceneObject.GetComponent<RectTransform>());
        rect.Layout = RectLayout.At(new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 112f));
        rect.Pivot = new Vector2(0.5f);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = _bubble ??= RoundedBubble();
        image.Type = Image.ImageType.Sliced;
        image.Color = BubbleColor;
        image.RaycastTarget = false;
        rect.SceneObject.AddComponent<CanvasGroup>();
        RectTransform textRect = RectTransform.Create("Text", rect);
        // The inset leaves 392 by 84 units for the description, which wraps first and can shrink
        // from 26 to 11.
        textRect.Stretch(14f);
        Text text = LabLayout.AddText(textRect, "", 26f, TextAnchor.MiddleCenter, Ink);
        text.Wrap = true;
        Fit(text, 11f);
        Tooltip tip = rect.SceneObject.AddComponent<Tooltip>();
        tip.descriptiontext = text;
        return rect.SceneObject;
    });

    /// <summary>
    /// Takes the current FontSize as the upper limit, so call it after the size is set; a later
    /// change of FontSize does not move MaxSize. Text can shrink to min but not grow past its
    /// design size.
    /// </summary>
    private static void Fit(Text text, float min)
    {
        text.BestFit = true;
        text.MinSize = min;
        text.MaxSize = text.FontSize;
    }

    /// <summary>A white disc, soft at its rim.</summary>
    private static Sprite Disc()
    {
        const int size = 128;
        var texture = new Texture2D("Drawer disc", size, size) { Filter = FilterMode.Bilinear };
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Signed distance from the pixel's centre to a rim of radius 63, negative inside.
                // Adding 0.5 samples pixel centres, which keeps the disc symmetric.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) - r;
                // Dividing by 3 spreads the fade over three pixels: opaque up to 61.5 from the
                // centre, half at 63 and clear from 64.5.
                float a = Math.Clamp(0.5f - d / 3f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, name: "Drawer disc");
    }

    /// <summary>A white rounded rectangle whose corners survive slicing.</summary>
    private static Sprite RoundedBubble()
    {
        const int size = 48;
        const float radius = 14f;
        var texture = new Texture2D("Drawer bubble", size, size) { Filter = FilterMode.Bilinear };
        float h = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Taking absolute offsets from the centre folds the four quadrants into one, so a
                // single corner calculation serves all four.
                var p = new Vector2(MathF.Abs(x + 0.5f - size / 2f), MathF.Abs(y + 0.5f - size / 2f));
                Vector2 q = p - new Vector2(h - radius);
                // Signed distance to the rounded edge: the first term measures past the corner's
                // centre, the second is negative inside. At x = 0, y = 24, q is (14.5, -8.5) and d
                // is 14.5 - 14 = 0.5, so alpha is 0. One pixel further in, d is -0.5 and alpha is
                // 1.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.MarkChanged();
        // The border must contain the whole curve: a 1-pixel margin plus the radius of 14 ends at
        // 15, within 18. That leaves 48 - 36 = 12 pixels in the middle to stretch, so raising the
        // radius above 17 needs a wider border.
        return new Sprite(texture, border: new Vector4(18f), name: "Drawer bubble");
    }
}
