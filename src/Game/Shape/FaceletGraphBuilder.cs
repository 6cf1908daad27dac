using System.Runtime.CompilerServices;
namespace TwistMatch.Game.Shape;

/// <summary>
/// Links neighbouring slots: faces whose centres are at most 1.1 apart, perpendicular around an outer edge
/// of one cubelet, or not facing each other across two cubelets. Candidates come from a spatial hash, then
/// are sorted so each adjacency list keeps the order of the facelet list, as a pairwise scan would.
/// </summary>
internal static class FaceletGraphBuilder
{
    public const float LinkDistance = 1.1f;

    // A little larger than the link distance so rounding at cell borders never hides a neighbour.
    private const float CellSize = 1.25f;

    public static OrderedDictionary<FaceletKey, List<FaceletKey>> Build(IReadOnlyList<Facelet> facelets)
    {
        int n = facelets.Count;
        var centres = new Vector3[n];
        var normals = new Vector3[n];
        var keys = new FaceletKey[n];
        var owners = new Cubelet?[n];
        var cells = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < n; i++)
        {
            Facelet f = facelets[i];
            owners[i] = f.parentCubelet;
            Vector3 cubeletPos = f.parentCubelet?.Transform.LocalPosition ?? Vector3.Zero;
            centres[i] = cubeletPos + f.Transform.LocalPosition;
            normals[i] = f.logicalPosition;
            keys[i] = CubeData.SlotOf(f);
            (int, int, int) cell = CellOf(centres[i]);
            if (!cells.TryGetValue(cell, out List<int>? list))
            {
                list = [];
                cells[cell] = list;
            }
            list.Add(i);
        }

        var graph = new OrderedDictionary<FaceletKey, List<FaceletKey>>(n);
        var candidates = new List<int>(32);
        for (int a = 0; a < n; a++)
        {
            var links = new List<FaceletKey>(4);
            graph[keys[a]] = links;
            candidates.Clear();
            (int cx, int cy, int cz) = CellOf(centres[a]);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (cells.TryGetValue((cx + dx, cy + dy, cz + dz), out List<int>? list))
                        {
                            candidates.AddRange(list);
                        }
                    }
                }
            }
            candidates.Sort();
            foreach (int b in candidates)
            {
                if (b != a && AreLinked(centres[a], normals[a], owners[a], centres[b], normals[b], owners[b]))
                {
                    links.Add(keys[b]);
                }
            }
        }
        return graph;
    }

    /// <summary>The link test for two different facelets.</summary>
    public static bool AreLinked(Vector3 centreA, Vector3 normalA, Cubelet? ownerA, Vector3 centreB, Vector3 normalB,
        Cubelet? ownerB)
    {
        if ((centreA - centreB).Length() > LinkDistance)
        {
            return false;
        }
        float dot = Vector3.Dot(normalA, normalB);
        return ReferenceEquals(ownerA, ownerB) ? MathF.Abs(dot) < 0.1f : dot >= -0.1f;
    }

    private static (int, int, int) CellOf(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
