/*
 * Builds a headless 3×3×3 shape, packs its cubelets' renderers into rows of texels and checks the
 * symbol value stored for the faces. The single test takes one shape through symbols off, on, one
 * colour change and off again. A frame runs after each change and before the next packing, so the
 * steps depend on their order.
 */
using System.Numerics;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Scenes;
using TwistMatch.Game.Presentation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Tests.Rendering;

/// <summary>What reaches the shader for colour-blind symbols: nothing while they are off, each face's symbol while on.</summary>
public sealed class ColorSymbolsPackingTests
{
    private static readonly FaceType[] MeshOrder = [FaceType.Right, FaceType.Left, FaceType.Up, FaceType.Down, FaceType.Front, FaceType.Back];

    private static Vector4[] Packed(Cubelet c)
    {
        var row = new Vector4[CubeletPacker.RowTexels];
        CubeletPacker.Pack(c.cubeRenderer!, row, 0);
        return row;
    }

    /// <summary>
    /// The symbol is in Y of the fifth texel of a face's block, and the block is chosen by the
    /// face's position in MeshOrder: Up is index 2, so its symbol is at FaceTexel(2) + 4.
    /// </summary>
    private static float PackedSymbol(Vector4[] row, FaceType face) =>
        row[CubeletPacker.FaceTexel(Array.IndexOf(MeshOrder, face)) + 4].Y;

    [Fact]
    public void Symbols_reach_the_shader_only_while_on_and_follow_colour_changes()
    {
        var host = new HeadlessHost(640, 480, 1f / 120f);
        CubePalette palette = PaletteDatabase.Get(PaletteDatabase.DefaultKey)!;
        var generator = new CubeGenerator(CubeletTemplate.CreateDefault(), new SceneObject("Shape"), 1.05f, new Vector3Int(3, 3, 3), 3, palette, null, false);
        CubeData shape = generator.GenerateCube(true);
        host.RunFrames(2);
        Assert.All(shape.Cubelets, c => Assert.False(CubeletPacker.ShowsSymbols(Packed(c))));

        shape.SetColorSymbols(true);
        host.RunFrame();
        foreach (Facelet f in shape.Facelets)
        {
            Assert.Equal(ColorSymbols.SymbolOf(f.ColorId), PackedSymbol(Packed(f.parentCubelet!), f.faceType));
        }
        // Faces of no colour (inside a hollow shape, or switched off) carry none.
        Cubelet corner = shape.Facelets[0].parentCubelet!;
        foreach (FaceType t in MeshOrder.Where(t => corner.validFaces.All(v => v.faceType != t)))
        {
            Assert.Equal(-1f, PackedSymbol(Packed(corner), t));
        }

        Facelet changed = shape.Facelets[0];
        // The modulo wraps the last colour id to 0, so the id stays inside the palette and differs
        // from the old one as long as there are two or more colours.
        int next = (changed.ColorId + 1) % palette.Length;
        changed.SetColorId(next);
        host.RunFrame();
        Assert.Equal(ColorSymbols.SymbolOf(next), PackedSymbol(Packed(changed.parentCubelet!), changed.faceType));

        shape.SetColorSymbols(false);
        host.RunFrame();
        Assert.All(shape.Cubelets, c => Assert.False(CubeletPacker.ShowsSymbols(Packed(c))));
    }
}
