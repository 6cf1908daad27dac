namespace TwistMatch.Engine.Rendering;

/// <summary>An off-screen colour target that cameras can draw into and materials can sample.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height)
        : base(name, width, height)
    {
    }
}
