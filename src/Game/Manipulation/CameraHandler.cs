using TwistMatch.Engine.Scenes;

namespace TwistMatch.Game.Manipulation;

/// <summary>Frames the shape and shakes the camera. Smallest working form until the camera is built.</summary>
public sealed class CameraHandler : Component
{
    public void ShakeCamera(float duration, float amplitude, float frequency)
    {
    }
}
