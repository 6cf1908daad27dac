using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Manipulation;

/// <summary>Places one hint arrow per facelet of a suggested match, remembers which group is shown, hides them for a pause.</summary>
public sealed class HintArrowManager
{
    internal readonly Dictionary<Facelet, PointArrowController> hints = [];
    internal readonly ObjectTemplate pointArrowTemplate;
    internal int lastHash;
    internal bool isInAllHidePause;

    public HintArrowManager(ObjectTemplate? pointArrowTemplate = null)
    {
        this.pointArrowTemplate = pointArrowTemplate ?? ArrowTemplates.CreatePointArrowTemplate();
    }

    public IReadOnlyDictionary<Facelet, PointArrowController> Hints => hints;

    public int LastHash => lastHash;

    /// <summary>The largest group (the first of equal size); empty when there is none.</summary>
    public static List<Facelet> FindBestHint(IEnumerable<List<Facelet>> groups)
    {
        if (groups is List<List<Facelet>> list)
        {
            // Indexed: a foreach over the interface would box the list's enumerator on every hint.
            List<Facelet>? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].Count > (first?.Count ?? 0))
                {
                    first = list[i];
                }
            }
            return first ?? [];
        }
        List<Facelet> best = [];
        foreach (List<Facelet> g in groups)
        {
            if (g.Count > best.Count)
            {
                best = g;
            }
        }
        return best;
    }

    /// <summary>
    /// Order-sensitive hash of a group: 17, then × 31 + the slot of each facelet (its cubelet's grid position
    /// and its normal), so two groups on different cubelets never share a hash just by facing the same way.
    /// </summary>
    public static int GroupHash(IEnumerable<Facelet> facelets)
    {
        unchecked
        {
            int h = 17;
            if (facelets is IReadOnlyList<Facelet> list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    h = h * 31 + PositionHash(list[i].parentCubelet?.logicalPosition ?? Vector3Int.Zero);
                    h = h * 31 + PositionHash(list[i].logicalPosition);
                }
                return h;
            }
            foreach (Facelet f in facelets)
            {
                h = h * 31 + PositionHash(f.parentCubelet?.logicalPosition ?? Vector3Int.Zero);
                h = h * 31 + PositionHash(f.logicalPosition);
            }
            return h;
        }
    }

    internal static int PositionHash(Vector3Int v) => v.X ^ (v.Y << 4) ^ (v.Y >> 28) ^ (v.Z >> 4) ^ (v.Z << 28);

    public bool IsNewHintSet(IEnumerable<Facelet> facelets) => GroupHash(facelets) != lastHash;

    public void PlaceBestHint(IReadOnlyList<Facelet> group)
    {
        lastHash = GroupHash(group);
        for (int i = 0; i < group.Count; i++)
        {
            PlaceHintArrow(group[i]);
            group[i].SetDisplayHint(true);
        }
    }

    public void PlaceHintArrow(Facelet target)
    {
        if (hints.ContainsKey(target) || target.parentCubelet == null)
        {
            return;
        }
        // Rented: an arrow that has faded out goes back to the template, so a hint after every turn makes no new objects.
        SceneObject obj = pointArrowTemplate.Rent(target.parentCubelet.Transform);
        PointArrowController arrow = obj.GetComponent<PointArrowController>() ?? obj.AddComponent<PointArrowController>();
        arrow.PointArrow(target);
        hints[target] = arrow;
        if (isInAllHidePause)
        {
            arrow.HideForPause(true);
        }
    }

    public void ClearAll()
    {
        lastHash = 0;
        foreach ((Facelet f, PointArrowController arrow) in hints)
        {
            f.SetDisplayHint(false);
            if (!arrow.IsDestroyed)
            {
                arrow.FadeOutAndRelease();
            }
        }
        hints.Clear();
    }

    public void HideAllWhenPause(bool hide)
    {
        isInAllHidePause = hide;
        foreach (PointArrowController arrow in hints.Values)
        {
            if (arrow.IsDestroyed)
            {
                continue;
            }
            if (hide)
            {
                arrow.HideForPause(false);
            }
            else
            {
                arrow.UnHideForPause(false);
            }
        }
    }
}
