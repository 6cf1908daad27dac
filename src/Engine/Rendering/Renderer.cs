using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Rendering;

/// <summary>Draws a mesh with a material and a per-renderer property block.</summary>
public sealed class Renderer : Component
{
    private static readonly List<Renderer> Active = [];
    private readonly PropertyBlock _block = new();

    /// <summary>Every enabled renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> All => Active;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Render layer bit index; cameras draw the layers in their culling mask.</summary>
    public int RenderLayer { get; set; }

    /// <summary>Bumped whenever <see cref="SetPropertyBlock"/> is called.</summary>
    public int PropertyVersion { get; private set; }

    /// <summary>The block as last set, for the backend; do not write to it.</summary>
    public PropertyBlock CurrentBlock => _block;

    public bool HasPropertyBlock => !_block.IsEmpty;

    /// <summary>Copies the renderer's present values into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(PropertyBlock destination) => destination.CopyFrom(_block);

    /// <summary>Copies the values of <paramref name="source"/> into the renderer.</summary>
    public void SetPropertyBlock(PropertyBlock source)
    {
        _block.CopyFrom(source);
        PropertyVersion++;
    }

    /// <summary>A property's value as the renderer will draw it: the block's, else the material's.</summary>
    public bool TryGetEffective(int id, out PropertyValue value)
    {
        if (_block.TryGet(id, out value))
        {
            return true;
        }
        if (Material != null && Material.Properties.TryGet(id, out value))
        {
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>World-space axis-aligned box around the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Mesh == null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            Bounds local = Mesh.Bounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 c = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            // Extents of a transformed box: sum of the absolute axis contributions.
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
