using System.Numerics;

namespace TwistMatch.Engine.Input;

/// <summary>A finger on the screen, in pixels from the bottom-left corner.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
