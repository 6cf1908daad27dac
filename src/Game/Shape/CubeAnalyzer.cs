namespace TwistMatch.Game.Shape;

/// <summary>Predicts the arrangement a candidate turn would give, for match previews during a drag.</summary>
public static class CubeAnalyzer
{
    /// <summary>
    /// The arrangement after turning the changed cubelets by <paramref name="angle"/> about
    /// <paramref name="logicalAxis"/> (the shape's logical frame): moved facelets under their new slots, all
    /// others under their current ones. <paramref name="parent"/> is accepted and not used.
    /// </summary>
    public static OrderedDictionary<FaceletKey, Facelet> CreateFutureLogicalFaceletLookup(IReadOnlyList<Facelet> facelts,
        IReadOnlyList<Cubelet> changedCubelets, SceneObject? parent, Vector3 logicalAxis, float angle)
    {
        var result = new OrderedDictionary<FaceletKey, Facelet>(facelts.Count);
        FillFutureLogicalFaceletLookup(facelts, changedCubelets, parent, logicalAxis, angle, result, []);
        return result;
    }

    /// <summary>
    /// The same lookup written into <paramref name="result"/> (cleared first), with <paramref name="moved"/> as
    /// scratch: the match preview builds one for every new angle of a drag.
    /// </summary>
    public static void FillFutureLogicalFaceletLookup(IReadOnlyList<Facelet> facelts, IReadOnlyList<Cubelet> changedCubelets,
        SceneObject? parent, Vector3 logicalAxis, float angle, OrderedDictionary<FaceletKey, Facelet> result,
        Dictionary<Facelet, FaceletKey> moved)
    {
        _ = parent;
        result.Clear();
        moved.Clear();
        Quaternion r = Geometry.AngleAxis(angle, logicalAxis);
        Vector3 centre = Vector3.Zero;
        // Indexed loops: a foreach over the interfaces would box their enumerators.
        for (int i = 0; i < changedCubelets.Count; i++)
        {
            centre += changedCubelets[i].logicalPosition;
        }
        if (changedCubelets.Count > 0)
        {
            centre /= changedCubelets.Count;
        }
        for (int i = 0; i < changedCubelets.Count; i++)
        {
            Cubelet c = changedCubelets[i];
            Vector3Int newPos = Vector3Int.Round(centre + Vector3.Transform((Vector3)c.logicalPosition - centre, r));
            foreach (Facelet f in c.validFaces)
            {
                moved[f] = new FaceletKey(newPos, Vector3Int.Round(Vector3.Transform((Vector3)f.logicalPosition, r)));
            }
        }
        for (int i = 0; i < facelts.Count; i++)
        {
            Facelet f = facelts[i];
            result[moved.TryGetValue(f, out FaceletKey k) ? k : CubeData.SlotOf(f)] = f;
        }
    }
}
