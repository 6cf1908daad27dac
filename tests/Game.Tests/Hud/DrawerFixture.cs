/*
 * Builds what the drawer tests work on. Build creates the object tree, adds the components, links
 * them to a Drawer and only then activates the root; the caller still has to pass an inventory and
 * a pool to SetInventory before the slots stand for kinds. Pool makes such a pool, and CentreOf
 * and FrontColor tell a test where to press and what colour a slot shows. The class keeps no
 * state, so drawers built for different tests share nothing through it.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Hud;
using TwistMatch.Game.Widgets;
using Color = TwistMatch.Engine.Mathematics.Color;

namespace TwistMatch.Game.Tests.Hud;

/// <summary>
/// A drawer laid out as the game's scene data lays it (six slots round a use button, a backdrop, the growing
/// shape, a tooltip template), centred on a point of the parent, with a slot radius of 100 and slots of 60.
/// </summary>
internal static class DrawerFixture
{
    /// <summary>
    /// The tests work out expected slot positions from this same value.
    /// </summary>
    public const float Radius = 100f;
    public const float SlotSize = 60f;

    /// <summary>
    /// Passing false for slotMaterials leaves the slot backgrounds without a material that has the
    /// front colour, which leads the slot into its logged error. The centre is measured from the
    /// parent's zero corner, because both anchors are zero.
    /// </summary>
    public static Drawer Build(RectTransform? parent, Vector2 centre, bool slotMaterials = true)
    {
        RectTransform root = RectTransform.Create("Drawer", parent);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.Zero;
        root.Pivot = new Vector2(0.5f);
        root.SizeDelta = new Vector2(320f, 320f);
        root.AnchoredPosition = centre;
        // The root stays inactive until the Drawer's fields are filled, so the drawer is first
        // active with its slots, shape and button in place.
        root.SceneObject.SetActive(false);

        // The shape is a sibling of the content, not its child, so it can grow while the content
        // is still switched off.
        RectTransform shape = Centred("Shape", root, 280f);
        shape.SceneObject.AddComponent<Image>().RaycastTarget = false;
        RectTransform content = RectTransform.Create("Content", root);
        content.Stretch();
        // The group's alpha applies to everything under the content, so slots, backdrop and use
        // button can fade together.
        content.SceneObject.AddComponent<CanvasGroup>();
        // At 300 across, the backdrop reaches past the ring of slots and takes presses that land
        // on the drawer but miss the slots and the button.
        Centred("Backdrop", content, 300f).SceneObject.AddComponent<Image>();

        var slots = new List<DrawerSlot>();
        for (int i = 0; i < 6; i++)
        {
            RectTransform rt = Centred($"Slot {i + 1}", content, SlotSize);
            Image bg = rt.SceneObject.AddComponent<Image>();
            if (slotMaterials)
            {
                var m = new Material("UiDrawerSlot", "slot");
                // The slot paints its state through this colour property.
                m.Properties.SetColor(DrawerSlot.FrontColorName, Color.White);
                bg.Material = m;
            }
            Image picture = Centred("Picture", rt, 40f).SceneObject.AddComponent<Image>();
            // Picture and count let presses through, so that a press on the middle of the slot
            // reaches the slot itself.
            picture.RaycastTarget = false;
            Text count = Centred("Count", rt, 20f).SceneObject.AddComponent<Text>();
            count.RaycastTarget = false;
            rt.SceneObject.AddComponent<ScalerAnimUI>();
            DrawerSlot slot = rt.SceneObject.AddComponent<DrawerSlot>();
            slot.imageBg = bg;
            slot.imageContent = picture;
            slot.textCount = count;
            slots.Add(slot);
        }

        RectTransform use = Centred("Use", content, 70f);
        use.SceneObject.AddComponent<Image>().Material = WidgetMaterials.Button(WidgetMaterials.ButtonGlyph.None, Color.White, Color.White);
        CustomButton button = use.SceneObject.AddComponent<CustomButton>();
        Text caption = Centred("Caption", use, 60f).SceneObject.AddComponent<Text>();
        caption.RaycastTarget = false;

        Drawer drawer = root.SceneObject.AddComponent<Drawer>();
        // The list keeps creation order, and the drawer hands out its kinds along it.
        drawer.slots = slots;
        drawer.slotRadius = Radius;
        drawer.drawerAnimatorShape = shape;
        drawer.drawerRoot = content;
        drawer.buttonUse = button;
        drawer.buttonUseText = caption;
        drawer.tooltipTemplate = Bubble();
        root.SceneObject.SetActive(true);
        return drawer;
    }

    /// <summary>A pool of the kinds in order; kinds above <see cref="PowerUpType.MoreMove"/> are maluses.</summary>
    public static PowerUpArray Pool(params PowerUpType[] kinds) => new()
    {
        powerUpList = [.. kinds.Select(k => new PowerUp
        {
            name = k.ToString(),
            type = k,
            collectible = k <= PowerUpType.MoreMove,
            description = $"What {k} does",
            texture = new Texture2D(k.ToString(), 4, 4),
        })],
    };

    /// <summary>The screen point of the centre of an element.</summary>
    public static Vector2 CentreOf(Component c)
    {
        // Halves the element's bounds on screen: one 60 wide starting at x = 370 has its centre at
        // 400.
        Rect r = c.GetComponent<RectTransform>()!.ScreenBounds;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    public static Color FrontColor(DrawerSlot slot) => slot.BackgroundMaterial!.Properties.GetColor(DrawerSlot.imageBgShaderColorProperty);

    /// <summary>
    /// Anchors and pivot sit in the middle, so an anchored position of zero is the parent's centre
    /// and slot offsets fan out from there.
    /// </summary>
    private static RectTransform Centred(string name, RectTransform parent, float size)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.AnchorMin = new Vector2(0.5f);
        rt.AnchorMax = new Vector2(0.5f);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(size, size);
        return rt;
    }

    /// <summary>
    /// The template needs a parent whose scene object has a RectTransform; without one the build
    /// fails.
    /// </summary>
    private static ObjectTemplate Bubble() => new("Bubble", parent =>
    {
        RectTransform rt = Centred("Bubble", parent!.SceneObject.GetComponent<RectTransform>()!, 80f);
        rt.SceneObject.AddComponent<CanvasGroup>();
        Text text = rt.SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        rt.SceneObject.AddComponent<Tooltip>().descriptiontext = text;
        return rt.SceneObject;
    });
}
