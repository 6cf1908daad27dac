using System.Globalization;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Platform;

/// <summary>
/// Where the window was and how big, kept between runs in a small text file of the data folder
/// ("x y width height", one line). A missing, unreadable or implausible file gives no placement, and the
/// window opens at its default size.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.txt";

    public const int MinWidth = 320;

    public const int MinHeight = 240;

    public const int MaxSide = 16384;

    public static string DefaultPath => System.IO.Path.Combine(DataFolder.Path, FileName);

    public bool IsPlausible =>
        Width >= MinWidth && Height >= MinHeight && Width <= MaxSide && Height <= MaxSide
        && Math.Abs(X) <= MaxSide && Math.Abs(Y) <= MaxSide;

    /// <summary>The stored placement, or null (with a warning when a file was there but unusable).</summary>
    public static WindowPlacement? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the window placement {path} ({e.Message}); using the default size.");
            return null;
        }
        WindowPlacement? p = Parse(text);
        if (p == null)
        {
            Log.Warning($"The window placement {path} is not usable; using the default size.");
        }
        return p;
    }

    public static WindowPlacement? Parse(string text)
    {
        string[] parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }
        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }
        var p = new WindowPlacement(v[0], v[1], v[2], v[3]);
        return p.IsPlausible ? p : null;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}");

    /// <summary>Writes the placement; a failure is a warning, never an error the player sees.</summary>
    public bool Save(string path)
    {
        if (!IsPlausible)
        {
            return false;
        }
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            string temp = path + ".tmp";
            File.WriteAllText(temp, ToString() + "\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window placement {path} ({e.Message}).");
            return false;
        }
    }
}
