namespace TwistMatch.Engine.Interface;

/// <summary>The font metrics every text lays itself out with: the backend's once a window is up, the estimate before.</summary>
public static class TextMetrics
{
    /// <summary>Bumped when the provider changes, so texts lay themselves out again.</summary>
    internal static int Version { get; private set; }

    public static IFontMetrics Provider { get; private set; } = EstimatedFontMetrics.Instance;

    /// <summary>Installs real metrics (the backend); null restores the estimate.</summary>
    public static void Install(IFontMetrics? provider)
    {
        Provider = provider ?? EstimatedFontMetrics.Instance;
        Version++;
    }
}
