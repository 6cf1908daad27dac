using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>One graphic under a screen point: the front-most comes first in a hit list.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Depth, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
