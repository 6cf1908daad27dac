using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// One corner of an interface quad: a position (in the element's space while a graphic builds it, in screen
/// pixels in the draw list), a colour and a texture coordinate (v = 0 at the first pixel row of the image).
/// </summary>
public record struct InterfaceVertex(Vector2 Position, Color Color, Vector2 Uv);
