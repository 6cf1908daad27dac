namespace TwistMatch.Engine.Rendering;

/// <summary>
/// The shaders a screen draws with, named so they can be prepared before the screen first shows: warming up
/// compiles each one now, so the first frames that use them do not stall. Scene shaders are names of material
/// shaders (Assets/Shaders/NAME), interface shaders names of interface materials (Assets/Shaders/Interface/NAME).
/// </summary>
public sealed class ShaderVariantCollection
{
    public ShaderVariantCollection(string name, IEnumerable<string> sceneShaders, IEnumerable<string> interfaceShaders)
    {
        Name = name;
        SceneShaders = [.. sceneShaders];
        InterfaceShaders = [.. interfaceShaders];
    }

    public string Name { get; }

    public IReadOnlyList<string> SceneShaders { get; }

    public IReadOnlyList<string> InterfaceShaders { get; }

    /// <summary>Whether the last <see cref="WarmUp"/> reached a backend (headless there is nothing to compile).</summary>
    public bool IsWarmedUp { get; private set; }

    /// <summary>Set by the window backend while it runs: compiles the named shaders.</summary>
    public static Action<ShaderVariantCollection>? Warmer { get; set; }

    /// <summary>Compiles every listed shader that is not compiled yet.</summary>
    public void WarmUp()
    {
        if (Warmer is Action<ShaderVariantCollection> warm)
        {
            warm(this);
            IsWarmedUp = true;
        }
    }
}
