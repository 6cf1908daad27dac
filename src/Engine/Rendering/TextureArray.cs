namespace TwistMatch.Engine.Rendering;

/// <summary>Layers of equal-size RGBA8 images, addressed by layer index in shaders.</summary>
public sealed class TextureArray : Texture
{
    private readonly Texture2D[] _layers;

    public TextureArray(string name, int width, int height, int layerCount)
        : base(name, width, height)
    {
        _layers = new Texture2D[layerCount];
        for (int i = 0; i < layerCount; i++)
        {
            _layers[i] = new Texture2D($"{name}[{i}]", width, height);
        }
    }

    public int LayerCount => _layers.Length;

    public Texture2D GetLayer(int index) => _layers[index];

    /// <summary>Copies an image of the same size into a layer.</summary>
    public void SetLayer(int index, Texture2D image)
    {
        if (image.Width != Width || image.Height != Height)
        {
            throw new ArgumentException($"Layer image must be {Width}x{Height}.", nameof(image));
        }
        Array.Copy(image.Pixels, _layers[index].Pixels, image.Pixels.Length);
        MarkChanged();
    }
}
