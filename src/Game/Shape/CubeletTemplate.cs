using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Rendering;
using TwistMatch.Game.Presentation;

namespace TwistMatch.Game.Shape;

/// <summary>
/// Scene data of one cubelet: a unit box drawn with the cubelet material, a box collider tagged "Cubelet",
/// and six facelet children (right, left, up, down, forward, back), each half a unit out along its normal.
/// Set the fields, then call <see cref="ToObjectTemplate"/>.
/// </summary>
public sealed class CubeletTemplate
{
    /// <summary>Object tag the touch router looks for.</summary>
    public const string Tag = "Cubelet";

    private static readonly string[] FaceletNames = Enum.GetValues<FaceType>().Select(f => "Facelet_" + f).ToArray();

    /// <summary>The material shared by every cubelet made from the template.</summary>
    public Material material = new("Cubelet");

    /// <summary>The projector made over a matched face; none shows no light.</summary>
    public ObjectTemplate? projectorTemplate;

    public float blinkSpeed = 2f;
    public Color pauseFaceColor = new(0, 0, 0, 1);

    /// <summary>Further scene data applied to every new cubelet before it wakes (its sounds, for instance).</summary>
    public Action<Cubelet>? setUpCubelet;

    /// <summary>The default template: shared cubelet material and a projector.</summary>
    public static ObjectTemplate CreateDefault() =>
        new CubeletTemplate { projectorTemplate = ProjectorController.CreateTemplate() }.ToObjectTemplate();

    /// <summary>A factory building the cubelet hierarchy with the current field values.</summary>
    public ObjectTemplate ToObjectTemplate() => new("Cubelet", Build);

    private SceneObject Build(Transform? parent)
    {
        var obj = new SceneObject("Cubelet", parent) { Tag = Tag };
        Renderer renderer = obj.AddComponent<Renderer>();
        renderer.Mesh = Mesh.UnitBox;
        renderer.Material = material;
        BoxCollider collider = obj.AddComponent<BoxCollider>();
        Cubelet cubelet = obj.AddComponent<Cubelet>();
        cubelet.cubeRenderer = renderer;
        cubelet.cubeletCollider = collider;

        foreach (Vector3Int normal in FaceDirections.All)
        {
            FaceType faceType = FaceDirections.ToFaceType(normal);
            var child = new SceneObject(FaceletNames[(int)faceType], obj.Transform);
            child.Transform.LocalPosition = (Vector3)normal * 0.5f;
            Facelet facelet = child.AddComponent<Facelet>();
            facelet.faceType = faceType;
            facelet.logicalPosition = normal;
            facelet.parentCubelet = cubelet;
            facelet.faceRenderer = renderer;
            facelet.projectorTemplate = projectorTemplate;
            facelet.blinkSpeed = blinkSpeed;
            facelet.pauseFaceColor = pauseFaceColor;
            switch (faceType)
            {
                case FaceType.Front:
                    cubelet.faceFront = facelet;
                    break;
                case FaceType.Back:
                    cubelet.faceBack = facelet;
                    break;
                case FaceType.Left:
                    cubelet.faceLeft = facelet;
                    break;
                case FaceType.Right:
                    cubelet.faceRight = facelet;
                    break;
                case FaceType.Up:
                    cubelet.faceTop = facelet;
                    break;
                default:
                    cubelet.faceDown = facelet;
                    break;
            }
        }
        setUpCubelet?.Invoke(cubelet);
        return obj;
    }
}
