/*
 * Builds a fixed screen in code, so that the build and frame benchmarks measure the same tree.
 * Build creates the canvas and four panels, then fills them with buttons, toggles, a text field
 * and a scrolling grid, counting elements as it goes. A last loop adds small filled images until
 * the count reaches Elements. No state is kept between calls, and the callers create a
 * HeadlessHost before they call Build.
 */
using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Benchmarks.Interface;

/// <summary>
/// A menu-like screen of 500 interface elements on one canvas at 1280 x 720: panels, 60 labelled buttons, 20
/// toggles in groups, a text field, a scroll view of 100 labelled items in a grid, and filled images.
/// </summary>
internal static class InterfaceBenchmarkKit
{
    public const int Elements = 500;

    public static Canvas Build()
    {
        Canvas canvas = Canvas.CreateRoot("Canvas", new Vector2(1280, 720));
        RectTransform root = canvas.RectTransform;
        // Starts at 1 for the canvas itself; Make adds one for each element it creates.
        int count = 1;
        RectTransform Make(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            count++;
            RectTransform rt = RectTransform.Create(name, parent);
            rt.Layout = RectLayout.At(anchor, position, size);
            return rt;
        }

        RectTransform[] panels = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            // The anchors are quarters of the 1280-wide canvas: 0, 320, 640 and 960.
            panels[i] = Make("Panel" + i, root, new Vector2(i * 0.25f, 0f), new Vector2(8f, 8f), new Vector2(300f, 700f));
            panels[i].SceneObject.AddComponent<Image>().Color = new Color(0.14f, 0.16f, 0.22f, 1f);
        }
        for (int i = 0; i < 60; i++)
        {
            // Buttons alternate between panels 0 and 1 and fill two columns in each: i / 2 % 2 is
            // the column and i / 4 the row. Button 7 goes to panel 1, column 1, row 1, at x 155
            // and y -54.
            RectTransform b = Make("Button" + i, panels[i % 2], new Vector2(0f, 1f), new Vector2(10f + (i / 2 % 2) * 145f, -10f - (i / 4) * 44f), new Vector2(135f, 40f));
            b.Pivot = new Vector2(0f, 1f);
            b.SceneObject.AddComponent<Image>().Color = new Color(0.23f, 0.45f, 0.85f, 1f);
            b.SceneObject.AddComponent<Button>();
            RectTransform label = Make("Label", b, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            label.Stretch(4f);
            Text t = label.SceneObject.AddComponent<Text>();
            t.Content = "Button " + i;
            t.FontSize = 20f;
            t.Alignment = TextAnchor.MiddleCenter;
            // Keeps the label from taking the pointer hit, which leaves it to the button's image.
            t.RaycastTarget = false;
        }
        ToggleGroup group = panels[2].SceneObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 20; i++)
        {
            RectTransform row = Make("Toggle" + i, panels[2], new Vector2(0f, 1f), new Vector2(10f, -10f - i * 30f), new Vector2(280f, 26f));
            row.Pivot = new Vector2(0f, 1f);
            row.SceneObject.AddComponent<Image>().Color = Color.Clear;
            RectTransform box = Make("Box", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24f, 24f));
            Image boxImage = box.SceneObject.AddComponent<Image>();
            RectTransform check = Make("Check", box, new Vector2(0.5f), Vector2.Zero, new Vector2(14f, 14f));
            Image checkImage = check.SceneObject.AddComponent<Image>();
            RectTransform label = Make("Label", row, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(200f, 24f));
            Text t = label.SceneObject.AddComponent<Text>();
            t.Content = "Option " + i;
            t.FontSize = 18f;
            Toggle toggle = row.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = boxImage;
            toggle.CheckMark = checkImage;
            // The first ten toggles share the group; the other ten have none and switch
            // independently.
            toggle.Group = i < 10 ? group : null;
        }
        RectTransform field = Make("Field", panels[1], new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(280f, 40f));
        field.SceneObject.AddComponent<Image>();
        InputField input = field.SceneObject.AddComponent<InputField>();
        RectTransform fieldText = Make("Text", field, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fieldText.Stretch(8f);
        input.TextComponent = fieldText.SceneObject.AddComponent<Text>();
        RectTransform placeholder = Make("Placeholder", field, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        placeholder.Stretch(8f);
        Text hint = placeholder.SceneObject.AddComponent<Text>();
        hint.Content = "Type here";
        input.Placeholder = hint;

        RectTransform view = Make("Viewport", panels[3], Vector2.Zero, new Vector2(10f, 10f), new Vector2(280f, 680f));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = Make("Content", view, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // The left anchor stays at 0, so the content spans the viewport's width. The top pivot set
        // next makes it grow downwards when its height is fitted.
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        GridLayoutGroup grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(130f, 40f);
        grid.Spacing = new Vector2(8f, 8f);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // The height comes from the grid: 100 items in two columns give 50 rows, so 50 * 40 + 49 *
        // 8 = 2392 units before any padding. That exceeds the viewport's 680, so there is
        // something to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 100; i++)
        {
            // Created without Make because the grid sets its position and size, so the count has
            // to be raised by hand.
            RectTransform item = RectTransform.Create("Item" + i, content);
            count++;
            item.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.5f, 1f);
            item.SceneObject.AddComponent<Button>();
            RectTransform label = Make("Label", item, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            label.Stretch(4f);
            Text t = label.SceneObject.AddComponent<Text>();
            t.Content = "Item " + i;
            t.FontSize = 18f;
            t.Alignment = TextAnchor.MiddleCenter;
        }
        // The elements above come to 410, so this adds 90. If they grew past Elements, the loop
        // would add nothing and the screen would hold more than the constant says.
        for (int i = 0; count < Elements; i++)
        {
            // Steps of 12 units, with i % 8 as the column and i / 8 as the row: Deco13 goes to
            // panel 1, column 5, row 1, at x -70 and y 22.
            RectTransform deco = Make("Deco" + i, panels[i % 4], new Vector2(1f, 0f), new Vector2(-10f - (i % 8) * 12f, 10f + (i / 8) * 12f), new Vector2(10f, 10f));
            Image image = deco.SceneObject.AddComponent<Image>();
            image.Type = Image.ImageType.Filled;
            image.Method = i % 2 == 0 ? Image.FillMethod.Radial360 : Image.FillMethod.Horizontal;
            // Cycles through seven amounts, from 0.3 to 0.9.
            image.FillAmount = 0.3f + (i % 7) * 0.1f;
            image.RaycastTarget = false;
        }
        return canvas;
    }
}
