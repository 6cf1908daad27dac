namespace TwistMatch.Game.Menus;

/// <summary>Writes the level about to start into the start window's content.</summary>
public abstract class StartWindowFiller : Component
{
    public abstract void Fill(in StartWindowInfo info);
}
