using System.Numerics;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.App.Screens;

/// <summary>Small layout helpers the developer screens share: stacked rows and plain captions.</summary>
internal static class LabLayout
{
    /// <summary>A full-width row under the previous one: <paramref name="y"/> moves down by the height and the gap.</summary>
    public static RectTransform Row(string name, RectTransform parent, ref float y, float height, float inset, float gap)
    {
        RectTransform row = RectTransform.Create(name, parent);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = new Vector2(0f, -y);
        row.SizeDelta = new Vector2(-inset, height);
        y += height + gap;
        return row;
    }

    /// <summary>A caption that takes no pointer input.</summary>
    public static Text AddText(RectTransform rect, string content, float size, TextAnchor alignment, Color color)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
