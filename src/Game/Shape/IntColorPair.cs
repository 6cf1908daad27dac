namespace TwistMatch.Game.Shape;

/// <summary>One colour of a palette: the colour id facelets carry and the colour shown for it.</summary>
public sealed class IntColorPair
{
    public int id;
    public Color color;

    public IntColorPair()
    {
    }

    public IntColorPair(int id, Color color)
    {
        this.id = id;
        this.color = color;
    }
}
