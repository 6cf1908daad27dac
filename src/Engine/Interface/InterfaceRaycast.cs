using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// Finds the graphics under a screen point on every root canvas that has an enabled <see cref="GraphicRaycaster"/>:
/// pointer targets whose rectangle (with its rotation and scale) contains the point, inside every mask above them,
/// in fade groups that block rays. A rectangle without area is never hit. The list is front-most first: later
/// canvases before earlier ones, and within a canvas what is drawn last first.
/// </summary>
public static class InterfaceRaycast
{
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        IReadOnlyList<Canvas> canvases = Canvas.RootCanvases;
        int depth = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true })
            {
                continue;
            }
            Visit(canvas.RectTransform, null, canvas, screen, true, results, ref depth);
        }
        results.Reverse();
    }

    /// <summary>Whether anything on a canvas would take a pointer at this point.</summary>
    public static bool HitsAnything(Vector2 screen, List<RaycastResult> scratch)
    {
        RaycastAll(screen, scratch);
        return scratch.Count > 0;
    }

    private static void Visit(RectTransform rt, RectTransform? parent, Canvas canvas, Vector2 screen, bool blocks,
        List<RaycastResult> results, ref int depth)
    {
        SceneObject obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        rt.ValidateWith(parent);
        if (rt.Group is CanvasGroup g && g.IsActiveAndEnabled)
        {
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        if (blocks && rt.Graphic is Graphic graphic && graphic.IsActiveAndEnabled && graphic.RaycastTarget
            && rt.ContainsScreenPoint(screen) && graphic.Raycast(screen))
        {
            results.Add(new RaycastResult(graphic, canvas, depth, screen));
        }
        depth++;
        if (rt.Mask is RectMask m && m.IsActiveAndEnabled && !rt.ScreenBounds.Contains(screen))
        {
            // Nothing clipped by this mask can be hit outside it.
            return;
        }
        VisitChildren(rt.Transform, rt, canvas, screen, blocks, results, ref depth);
    }

    private static void VisitChildren(Transform t, RectTransform parent, Canvas canvas, Vector2 screen, bool blocks,
        List<RaycastResult> results, ref int depth)
    {
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.GetComponent<RectTransform>() is RectTransform crt)
            {
                Visit(crt, parent, canvas, screen, blocks, results, ref depth);
            }
            else if (child.SceneObject.ActiveInHierarchy)
            {
                VisitChildren(child, parent, canvas, screen, blocks, results, ref depth);
            }
        }
    }
}
