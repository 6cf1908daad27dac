using System.Numerics;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis. Screen points are pixels from the bottom-left corner;
/// their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Active = [];

    public static IReadOnlyList<Camera> All => Active;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in Active)
            {
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }
            }
            return Active.Count > 0 ? Active[0] : null;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical view height in orthographic mode.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the render layers drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// When set, the camera draws into this target instead of the screen, before the screen cameras, with its
    /// own depth. The first camera into a target in a frame clears it to <see cref="BackgroundColor"/> (an alpha
    /// of 0 leaves it see-through); later ones, by <see cref="Depth"/>, draw over it.
    /// </summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Whether a camera with a <see cref="TargetTexture"/> also paints the shaded gradient background behind
    /// its scene. Off by default, so a view meant for the interface keeps its flat (or transparent) clear; the
    /// first screen camera always paints it.
    /// </summary>
    public bool GradientInTarget { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Camera space to clip space with depth mapped to [−1, 1], row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip;
            float f = FarClip;
            if (Orthographic)
            {
                float h = OrthographicSize;
                float w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * Geometry.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(c, 1f), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-9f)
        {
            w = 1e-9f;
        }
        float x = (clip.X / w + 1f) * 0.5f * PixelWidth;
        float y = (clip.Y / w + 1f) * 0.5f * PixelHeight;
        return new Vector3(x, y, c.Z);
    }

    /// <summary>A screen point (pixels, z = distance along the view axis) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(r.Direction, Transform.Forward);
        if (Orthographic || MathF.Abs(along) < 1e-9f)
        {
            return r.Origin + r.Direction * screen.Z;
        }
        return r.Origin + r.Direction * (screen.Z / along);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / MathF.Max(1, PixelWidth) * 2f - 1f;
        float ny = screen.Y / MathF.Max(1, PixelHeight) * 2f - 1f;
        Quaternion rot = Transform.Rotation;
        if (Orthographic)
        {
            float h = OrthographicSize;
            var local = new Vector3(nx * h * Aspect, ny * h, 0f);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * Geometry.Deg2Rad * 0.5f);
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(Transform.Position, Geometry.Normalize(Vector3.Transform(dir, rot)));
    }

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();
}
