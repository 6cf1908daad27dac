namespace TwistMatch.Engine.Platform;

/// <summary>Where the shipped assets live (the Assets folder next to the executable by default).</summary>
public static class AssetPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ?? System.IO.Path.Combine(AppContext.BaseDirectory, "Assets");
        set => _root = value;
    }

    public static string Combine(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);
}
