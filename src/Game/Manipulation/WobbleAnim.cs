namespace TwistMatch.Game.Manipulation;

/// <summary>Slides its object back and forth along a direction around its rest position.</summary>
public sealed class WobbleAnim : Component
{
    public float amplitude = 0.2f;
    public float frequency = 1f;
    public Vector3 moveDirection = Directions.Forward;
    public bool activated;

    internal Vector3 initialPosition;
    private bool started;

    protected override void Start()
    {
        initialPosition = Transform.LocalPosition;
        started = true;
    }

    protected override void Update()
    {
        if (!activated)
        {
            return;
        }
        float offset = amplitude * MathF.Sin(2f * MathF.PI * frequency * Clock.Time);
        Transform.LocalPosition = initialPosition + Geometry.Normalize(moveDirection) * offset;
    }

    /// <summary>Turns the slide on or off; off puts the object back at rest.</summary>
    public void SetActive(bool on)
    {
        if (activated && !on && started)
        {
            Transform.LocalPosition = initialPosition;
        }
        activated = on;
    }

    /// <summary>Moves the rest position (for objects placed again after their first frame).</summary>
    public void SetRestPosition(Vector3 localPosition)
    {
        initialPosition = localPosition;
        started = true;
        Transform.LocalPosition = localPosition;
    }
}
