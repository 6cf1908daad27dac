namespace TwistMatch.Game.Manipulation;

/// <summary>Keeps a circular particle emitter in step with the scale of the interface canvas it decorates.</summary>
public sealed class MatchShapeToFOV : Component
{
    public IEmitterShape? particles;
    public Transform? uiElement;
    public float radius = 1f;

    internal Transform? cachedCanvas;

    protected override void Start()
    {
        // The canvas is the top of the element's hierarchy.
        cachedCanvas = uiElement?.Root;
    }

    protected override void LateUpdate()
    {
        if (particles == null || cachedCanvas == null || !particles.IsCircle)
        {
            return;
        }
        particles.Radius = radius * cachedCanvas.LossyScale.X;
    }
}
