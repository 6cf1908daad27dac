namespace TwistMatch.Game.Shape;

/// <summary>Interaction flags of a facelet; they decide its border colour.</summary>
[Flags]
public enum FaceletVisualState
{
    None = 0,
    Selected = 1,
    InSlices = 2,
    Rotating = 4,
    PreviewMatch = 8,
    Hint = 16,
}
