/*
 * Checks the two ways of walking a facelet graph breadth first: the distance between two slots,
 * and the rings of slots around a start. Shapes from ShapeKit supply real graphs, and small
 * hand-made dictionaries cover separate components and missing entries. The checks lean on each
 * other, since ring i must hold slots at distance i, and the variant that fills kept lists must
 * agree with the plain ring walk.
 */
using TwistMatch.Engine.Mathematics;
using TwistMatch.Game.Shape;

namespace TwistMatch.Game.Tests.Shape;

public sealed class GraphWalkTests
{
    [Fact]
    public void Opposite_corners_of_a_three_cube_are_eight_steps_apart()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        FaceletKey start = ShapeKit.Key(0, 0, 0, Vector3Int.Left);

        // One shortest way takes 2 steps along the left side, 1 over the edge to the front, 2
        // across, 2 up and 1 over the edge to the right: 8.
        Assert.Equal(8, CubeData.GetDistance(start, ShapeKit.Key(2, 2, 2, Vector3Int.Right), data.LogicalFaceletGraph));
        Assert.Equal(0, CubeData.GetDistance(start, start, data.LogicalFaceletGraph));
        Assert.Equal(1, CubeData.GetDistance(start, ShapeKit.Key(0, 0, 1, Vector3Int.Left), data.LogicalFaceletGraph));
        Assert.Equal(1, CubeData.GetDistance(start, ShapeKit.Key(0, 0, 0, Vector3Int.Back), data.LogicalFaceletGraph));
    }

    [Fact]
    public void A_slot_of_another_component_is_unreachable()
    {
        FaceletKey a = ShapeKit.Key(0, 0, 0, Vector3Int.Up);
        FaceletKey b = ShapeKit.Key(1, 0, 0, Vector3Int.Up);
        FaceletKey c = ShapeKit.Key(5, 0, 0, Vector3Int.Up);
        FaceletKey d = ShapeKit.Key(6, 0, 0, Vector3Int.Up);
        var graph = new Dictionary<FaceletKey, List<FaceletKey>> { [a] = [b], [b] = [a], [c] = [d], [d] = [c] };

        Assert.Equal(-1, CubeData.GetDistance(a, c, graph));
        Assert.Equal(1, CubeData.GetDistance(c, d, graph));
        // The start has no entry in the graph at all, which must read as unreachable rather than
        // throw.
        Assert.Equal(-1, CubeData.GetDistance(ShapeKit.Key(9, 9, 9, Vector3Int.Up), a, graph));
    }

    [Fact]
    public void Rings_grow_breadth_first_in_adjacency_order_and_cover_the_shape()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        FaceletKey start = ShapeKit.Key(0, 0, 0, Vector3Int.Left);

        List<List<FaceletKey>> rings = CubeData.GetWaveLayer(start, data.LogicalFaceletGraph);

        Assert.Equal([start], rings[0]);
        // Ring 1 is compared in order, so the walk has to take neighbours as the adjacency list
        // gives them.
        Assert.Equal(data.LogicalFaceletGraph[start], rings[1]);
        Assert.Equal(9, rings.Count);
        Assert.Equal(54, rings.Sum(r => r.Count));
        // The total and the distinct count are both 54 (six sides of nine), so no slot is left out
        // or put into two rings.
        Assert.Equal(54, rings.SelectMany(r => r).Distinct().Count());
        for (int i = 0; i < rings.Count; i++)
        {
            Assert.All(rings[i], k => Assert.Equal(i, CubeData.GetDistance(start, k, data.LogicalFaceletGraph)));
        }
    }

    [Theory]
    [InlineData("cube3")]
    [InlineData("cube4")]
    [InlineData("brick322")]
    [InlineData("sphere5")]
    public void Rings_written_into_kept_lists_are_the_rings_of_the_plain_walk_from_every_slot(string shape)
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Named(shape);
        var slots = new List<FaceletKey>();
        var ringEnds = new List<int>();
        // The appended key lies outside the shape, so the walk from a start without neighbours is
        // compared too.
        foreach (FaceletKey start in data.LogicalFaceletGraph.Keys.Append(ShapeKit.Key(30, 30, 30, Vector3Int.Up)))
        {
            // The same two lists go in on every turn of the loop and are not emptied here, so
            // leftovers from the previous start would fail the comparisons below.
            data.FillWaveRings(start, slots, ringEnds);

            List<List<FaceletKey>> rings = CubeData.GetWaveLayer(start, data.LogicalFaceletGraph);
            Assert.Equal(rings.Count, ringEnds.Count);
            Assert.Equal(rings.SelectMany(r => r), slots);
            // A ring end is a running total: rings of 1 and 4 slots give ends 1 and 5, and
            // subtracting the previous end gives the sizes back.
            Assert.Equal(rings.Select(r => r.Count), ringEnds.Select((end, i) => end - (i == 0 ? 0 : ringEnds[i - 1])));
        }
    }

    [Fact]
    public void A_slot_without_a_graph_entry_is_a_single_ring()
    {
        FaceletKey lone = ShapeKit.Key(3, 3, 3, Vector3Int.Up);

        List<List<FaceletKey>> rings = CubeData.GetWaveLayer(lone, new Dictionary<FaceletKey, List<FaceletKey>>());

        Assert.Equal([[lone]], rings);
    }

    [Fact]
    public void Rings_around_several_slots_start_from_a_copy_of_the_list_duplicates_kept()
    {
        ShapeKit.Host();
        CubeData data = ShapeKit.Cube(3);
        FaceletKey a = ShapeKit.Key(0, 0, 0, Vector3Int.Left);
        FaceletKey b = ShapeKit.Key(2, 2, 2, Vector3Int.Right);
        var starts = new List<FaceletKey> { a, b, a };

        List<List<FaceletKey>> rings = CubeData.GetWaveLayers(starts, data.LogicalFaceletGraph);

        Assert.Equal(starts, rings[0]);
        Assert.NotSame(starts, rings[0]);
        // Ring 0 has three entries but two distinct slots, so 54 - 2 = 52 remain for the later
        // rings.
        Assert.Equal(52, rings.Skip(1).Sum(r => r.Count));
        Assert.Equal(5, rings.Count);
    }
}
