namespace TwistMatch.Game.Manipulation;

/// <summary>Swings its object's local rotation back and forth about an axis.</summary>
public sealed class WiggleAnim : Component
{
    public float angleAmplitude = 10f;
    public float speed = 2f;
    public Vector3 rotationAxis = Directions.Up;
    public bool activated;

    internal Quaternion initialRotation = Quaternion.Identity;
    internal bool isRestarting;

    protected override void Start() => initialRotation = Transform.LocalRotation;

    protected override void Update()
    {
        if (activated)
        {
            float angle = angleAmplitude * MathF.Sin(Clock.Time * speed);
            Transform.LocalRotation = initialRotation * Geometry.AngleAxis(angle, rotationAxis);
        }
        else if (isRestarting)
        {
            isRestarting = false;
            activated = true;
            initialRotation = Transform.LocalRotation;
        }
    }

    /// <summary>Starts swinging on the next frame from the present rotation.</summary>
    public void RestartWiggle() => isRestarting = true;

    /// <summary>Stops at once and returns to the rest rotation, so stop and restart cycles never drift.</summary>
    public void StopWiggle()
    {
        isRestarting = false;
        if (activated)
        {
            activated = false;
            Transform.LocalRotation = initialRotation;
        }
    }
}
