using TwistMatch.Engine.Rendering;

namespace TwistMatch.Game.Presentation;

/// <summary>Turns its object to face the main camera after every frame's movement: flat glow cards read as round from any side.</summary>
public sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        if (Camera.Main is Camera cam)
        {
            Transform.Rotation = cam.Transform.Rotation;
        }
    }
}
