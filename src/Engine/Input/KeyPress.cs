namespace TwistMatch.Engine.Input;

/// <summary>One key press of a frame, in the order they came; a repeat is the keyboard's auto-repeat of a held key.</summary>
public readonly record struct KeyPress(Key Key, bool Repeat = false);
