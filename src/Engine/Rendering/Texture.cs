namespace TwistMatch.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>Base of the textures the backend uploads; <see cref="Version"/> tells it when to upload again.</summary>
public abstract class Texture
{
    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public int Version { get; protected set; }

    public void MarkChanged() => Version++;

    /// <summary>Backend data (an uploaded texture); owned by the backend.</summary>
    public object? BackendHandle { get; set; }
}
