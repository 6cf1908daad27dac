namespace TwistMatch.Engine.Interface;

/// <summary>
/// A typeface for interface text: a TrueType file under the assets folder. The backend rasterises it at the pixel
/// sizes text is drawn at; without the file it falls back to a built-in font after one warning.
/// </summary>
public sealed class Font
{
    public Font(string name, string? assetPath)
    {
        Name = name;
        AssetPath = assetPath;
    }

    /// <summary>The game's font: DejaVu Sans, shipped in the assets.</summary>
    public static Font Default { get; } = new("DejaVu Sans", "Fonts/DejaVuSans.ttf");

    public string Name { get; }

    /// <summary>The file, relative to the assets folder with '/' separators; null for the backend's built-in font.</summary>
    public string? AssetPath { get; }

    public override string ToString() => Name;
}
