using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Manipulation;

/// <summary>
/// The guide templates, built in code: the axis guide (rod and four arrows) and the hint arrow. All use one
/// transparent "Arrow" material whose "_Alpha", "_Tint", "_EmissionFade" and "_FresnelColor" the faders drive.
/// </summary>
public static class ArrowTemplates
{
    public const string ArrowShader = "Arrow";
    public const float DefaultAlpha = 0.85f;
    public const int BonesPerArrow = 10;

    /// <summary>A new transparent, glowing material for guides.</summary>
    public static Material CreateArrowMaterial()
    {
        var m = new Material(ArrowShader) { Transparent = true, Color = Color.White, RenderQueue = 10 };
        m.Properties.SetFloat(MaterialFader.alphaProperty, DefaultAlpha);
        m.Properties.SetColor(MaterialFader.tintProperty, Color.White);
        m.Properties.SetFloat(MaterialFader.emissionProperty, 1f);
        m.Properties.SetColor(MaterialFader.fresenelProperty, Color.White);
        return m;
    }

    /// <summary>The axis guide: root → swing pivot → rod and four arrows, each arrow with its own bone chain.</summary>
    public static ObjectTemplate CreateFaceTutorialTemplate(Material? material = null)
    {
        Material mat = material ?? CreateArrowMaterial();
        Mesh rodMesh = ArrowMeshBuilder.BuildRod();
        return new ObjectTemplate("FaceTutorial", parent =>
        {
            var root = new SceneObject("FaceTutorial", parent);
            var pivot = new SceneObject("Swing", root.Transform);
            WiggleAnim wiggle = pivot.AddComponent<WiggleAnim>();

            var rod = new SceneObject("Rod", pivot.Transform);
            rod.Transform.LocalScale = new Vector3(0.04f, 1f, 0.04f);
            Renderer rodRenderer = rod.AddComponent<Renderer>();
            rodRenderer.Mesh = rodMesh;
            rodRenderer.Material = mat;

            FaceTutorial tutorial = root.AddComponent<FaceTutorial>();
            tutorial.rod = rod.Transform;
            tutorial.rodMeshRenderer = rodRenderer;
            tutorial.wiggleAnim = wiggle;
            // Each ring carries one arrow per sense, side by side on the guide's front half.
            tutorial.topArrow = CreateArrow("TopArrow", pivot.Transform, mat, Directions.Up, 0f);
            tutorial.topArrowReverse = CreateArrow("TopArrowReverse", pivot.Transform, mat, Directions.Down, 180f);
            tutorial.bottomArrow = CreateArrow("BottomArrow", pivot.Transform, mat, Directions.Up, 0f);
            tutorial.bottomArrowReverse = CreateArrow("BottomArrowReverse", pivot.Transform, mat, Directions.Down, 180f);
            return root;
        });
    }

    /// <summary>The hint arrow: one short glowing arrow that points along its local up.</summary>
    public static ObjectTemplate CreatePointArrowTemplate(Material? material = null)
    {
        Material mat = material ?? CreateArrowMaterial();
        Mesh mesh = ArrowMeshBuilder.BuildPointArrow();
        return new ObjectTemplate("PointArrow", parent =>
        {
            var obj = new SceneObject("PointArrow", parent);
            Renderer r = obj.AddComponent<Renderer>();
            r.Mesh = mesh;
            r.Material = mat;
            obj.AddComponent<WobbleAnim>();
            PointArrowController arrow = obj.AddComponent<PointArrowController>();
            arrow.arrowMeshRenderer = r;
            return obj;
        });
    }

    private static ArrowController CreateArrow(string name, Transform parent, Material mat, Vector3 axis, float straightStart)
    {
        var obj = new SceneObject(name, parent);
        Renderer r = obj.AddComponent<Renderer>();
        r.Material = mat;
        WobbleAnim wobble = obj.AddComponent<WobbleAnim>();
        wobble.amplitude = 0.08f;
        var armature = new SceneObject("Armature", obj.Transform);
        ArrowController arrow = obj.AddComponent<ArrowController>();
        arrow.meshRenderer = r;
        arrow.wobbleAnim = wobble;
        arrow.armature = armature.Transform;
        arrow.rotationAxis = axis;
        arrow.startAngleDegreesStraight = straightStart;
        arrow.startAngleDegrees = -95f;
        arrow.totalAngleDegrees = 110f;
        Transform previous = armature.Transform;
        for (int i = 0; i < BonesPerArrow; i++)
        {
            // A chain: each bone hangs under the previous one.
            var bone = new SceneObject($"Bone{i}", previous);
            bone.Transform.LocalPosition = new Vector3(0f, i == 0 ? 0f : 0.01f, 0f);
            arrow.bones.Add(bone.Transform);
            previous = bone.Transform;
        }
        return arrow;
    }
}
