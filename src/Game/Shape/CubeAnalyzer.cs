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
        _ = parent;
        Quaternion r = Geometry.AngleAxis(angle, logicalAxis);
        Vector3 centre = Vector3.Zero;
        foreach (Cubelet c in changedCubelets)
        {
            centre += c.logicalPosition;
        }
        if (changedCubelets.Count > 0)
        {
            centre /= changedCubelets.Count;
        }
        var moved = new Dictionary<Facelet, FaceletKey>();
        foreach (Cubelet c in changedCubelets)
        {
            Vector3Int newPos = Vector3Int.Round(centre + Vector3.Transform((Vector3)c.logicalPosition - centre, r));
            foreach (Facelet f in c.validFaces)
            {
                moved[f] = new FaceletKey(newPos, Vector3Int.Round(Vector3.Transform((Vector3)f.logicalPosition, r)));
            }
        }
        var result = new OrderedDictionary<FaceletKey, Facelet>(facelts.Count);
        foreach (Facelet f in facelts)
        {
            result[moved.TryGetValue(f, out FaceletKey k) ? k : CubeData.SlotOf(f)] = f;
        }
        return result;
    }
}
