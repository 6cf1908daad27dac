namespace TwistMatch.Engine.Rendering.PostProcessing;

/// <summary>The post-processing overrides a <see cref="Volume"/> applies, at most one of each kind.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> _components = [];

    public IReadOnlyList<VolumeComponent> components => _components;

    /// <summary>The override of this kind, added when the profile has none.</summary>
    public T Add<T>() where T : VolumeComponent, new()
    {
        if (TryGet(out T? existing))
        {
            return existing;
        }
        var c = new T();
        _components.Add(c);
        return c;
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : VolumeComponent
    {
        foreach (VolumeComponent c in _components)
        {
            if (c is T t)
            {
                component = t;
                return true;
            }
        }
        component = null;
        return false;
    }
}
