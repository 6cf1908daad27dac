namespace TwistMatch.Engine.Rendering;

/// <summary>
/// An off-screen colour target, with its own depth, that cameras can draw into and materials and the interface
/// can sample. Its pixels are laid out like every engine texture, row 0 at the top. The size is fixed: to
/// follow a window resize, release this one and make a new one of the new size.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height)
        : base(name, width, height)
    {
    }

    /// <summary>Bumped by <see cref="Release"/>: the backend frees any GPU target made before it.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Frees the GPU target at the start of the next frame drawn. Using the texture again afterwards makes a
    /// fresh, cleared one. A render texture that is dropped without this is freed once it is collected.
    /// </summary>
    public void Release() => Generation++;
}
