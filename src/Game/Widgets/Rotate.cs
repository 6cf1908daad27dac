namespace TwistMatch.Game.Widgets;

/// <summary>A constant spinner: turns its object by 10 degrees a second about its own y axis.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 10f;

    protected override void Update() => Transform.Rotate(Directions.Up, Clock.DeltaTime * DegreesPerSecond, selfSpace: true);
}
