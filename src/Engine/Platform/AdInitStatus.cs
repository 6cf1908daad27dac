namespace TwistMatch.Engine.Platform;

/// <summary>What an advertisement service reports when its initialisation completed.</summary>
public sealed record AdInitStatus(string Description)
{
    public override string ToString() => Description;
}
