/*
 * Builds a block of separate box objects under one root, directly and without the game's shape
 * generator. Build walks the grid, skips inner cells when asked, and gives each box the shared
 * mesh and material plus its own property values. The two static tables and the face loop share
 * one index order, which ties a colour, a property name and an axis direction together.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.App.Screens;

/// <summary>A block of cubelet boxes with each side in one colour, written with the cubelet property names.</summary>
internal static class PlainShape
{
    private static readonly Color[] SideColors =
    [
        new(0.93f, 0.27f, 0.30f, 1f), new(1f, 0.62f, 0.18f, 1f), new(0.98f, 0.90f, 0.30f, 1f),
        new(0.30f, 0.82f, 0.45f, 1f), new(0.25f, 0.55f, 0.98f, 1f), new(0.72f, 0.40f, 0.95f, 1f),
    ];

    /// <summary>
    /// Positive then negative side of x, y and z, the order the face loop decodes; SideColors uses
    /// the same index, so reorder both together.
    /// </summary>
    private static readonly string[] Words = ["Right", "Left", "Up", "Down", "Front", "Back"];

    public static SceneObject Build((int X, int Y, int Z) size, bool hollow)
    {
        var root = new SceneObject("Shape");
        var material = new Material("Cubelet");
        var block = new PropertyBlock();
        // Half the index range, which centres the block on the root: a side of 3 gives positions
        // -1, 0, 1 and a side of 2 gives -0.5, 0.5.
        Vector3 centre = new Vector3(size.X - 1, size.Y - 1, size.Z - 1) * 0.5f;
        for (int x = 0; x < size.X; x++)
        {
            for (int y = 0; y < size.Y; y++)
            {
                for (int z = 0; z < size.Z; z++)
                {
                    // A hollow 3×3×3 block drops only cell 1,1,1 and keeps 26; if any side is 2 or
                    // less, every cell is outside and hollow changes nothing.
                    bool outside = x == 0 || y == 0 || z == 0 || x == size.X - 1 || y == size.Y - 1 || z == size.Z - 1;
                    if (hollow && !outside)
                    {
                        continue;
                    }
                    var cube = new SceneObject($"Cubelet {x},{y},{z}", root.Transform);
                    cube.Transform.LocalPosition = new Vector3(x, y, z) - centre;
                    Renderer r = cube.AddComponent<Renderer>();
                    r.Mesh = Mesh.UnitBox;
                    r.Material = material;
                    block.Clear();
                    int[] coord = [x, y, z];
                    int[] max = [size.X - 1, size.Y - 1, size.Z - 1];
                    for (int f = 0; f < 6; f++)
                    {
                        // For example, f = 3 gives axis 1 and negative: Down, on the surface when
                        // y is 0.
                        int axis = f / 2;
                        bool positive = f % 2 == 0;
                        bool onSide = positive ? coord[axis] == max[axis] : coord[axis] == 0;
                        string w = Words[f];
                        block.SetColor($"_Face{w}Color", SideColors[f]);
                        block.SetColor($"_Border{w}Color", new Color(0.1f, 0.1f, 0.12f, 1f));
                        block.SetColor($"_Struct{w}Color", new Color(0.05f, 0.05f, 0.06f, 1f));
                        block.SetFloat($"_Face{w}Size", 0.7f);
                        block.SetFloat($"_Face{w}Off", onSide ? 0f : 1f);
                        block.SetFloat($"_FaceTex{w}Enable", 0f);
                        block.SetFloat($"_Face{w}TexSel", 0f);
                        block.SetFloat($"_TexInv{w}", 0f);
                    }
                    block.SetColor("_BackgroundColor", new Color(0f, 0f, 0f, 0f));
                    block.SetColor("_GridColor", new Color(0f, 0f, 0f, 0.3f));
                    block.SetColor("_TwinkleLowColor", new Color(0f, 0f, 0f, 0f));
                    block.SetColor("_TwinkleHighColor", new Color(1f, 1f, 1f, 1f));
                    block.SetInt("_GridSize", 8);
                    r.SetPropertyBlock(block);
                }
            }
        }
        return root;
    }
}
