using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering;

/// <summary>
/// Per-renderer material property values by property id, overriding the material's own. Entries keep the
/// order in which they were first set.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<int, int> _index = [];
    private readonly List<int> _ids = [];
    private readonly List<PropertyValue> _values = [];

    public int Count => _ids.Count;

    public bool IsEmpty => _ids.Count == 0;

    /// <summary>Bumped on every write.</summary>
    public int Version { get; private set; }

    public int GetIdAt(int i) => _ids[i];

    public PropertyValue GetValueAt(int i) => _values[i];

    public void Clear()
    {
        _index.Clear();
        _ids.Clear();
        _values.Clear();
        Version++;
    }

    private void Set(int id, PropertyValue v)
    {
        if (_index.TryGetValue(id, out int i))
        {
            _values[i] = v;
        }
        else
        {
            _index[id] = _ids.Count;
            _ids.Add(id);
            _values.Add(v);
        }
        Version++;
    }

    public void SetFloat(int id, float value) => Set(id, new PropertyValue(PropertyKind.Float, new Vector4(value, 0, 0, 0), null));

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetInt(int id, int value) => Set(id, new PropertyValue(PropertyKind.Int, new Vector4(value, 0, 0, 0), null));

    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Set(id, new PropertyValue(PropertyKind.Color, value.ToVector4(), null));

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, new PropertyValue(PropertyKind.Vector, value, null));

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value) => Set(id, new PropertyValue(PropertyKind.Texture, Vector4.Zero, value));

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public bool HasProperty(int id) => _index.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool TryGet(int id, out PropertyValue value)
    {
        if (_index.TryGetValue(id, out int i))
        {
            value = _values[i];
            return true;
        }
        value = default;
        return false;
    }

    public float GetFloat(int id) => TryGet(id, out PropertyValue v) ? v.Vector.X : 0f;

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public int GetInt(int id) => TryGet(id, out PropertyValue v) ? (int)v.Vector.X : 0;

    public int GetInt(string name) => GetInt(ShaderProperty.ToId(name));

    public Color GetColor(int id) => TryGet(id, out PropertyValue v) ? Color.FromVector4(v.Vector) : new Color(0, 0, 0, 0);

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Vector4 GetVector(int id) => TryGet(id, out PropertyValue v) ? v.Vector : Vector4.Zero;

    public Texture? GetTexture(int id) => TryGet(id, out PropertyValue v) ? v.Texture : null;

    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    /// <summary>Replaces this block's contents with a copy of another's.</summary>
    public void CopyFrom(PropertyBlock other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }
        // Same layout (the common case: a renderer taking back its owner's block): copy values in place.
        if (other._ids.Count == _ids.Count)
        {
            bool sameLayout = true;
            for (int i = 0; i < _ids.Count; i++)
            {
                if (_ids[i] != other._ids[i])
                {
                    sameLayout = false;
                    break;
                }
            }
            if (sameLayout)
            {
                for (int i = 0; i < _values.Count; i++)
                {
                    _values[i] = other._values[i];
                }
                Version++;
                return;
            }
        }
        Clear();
        for (int i = 0; i < other._ids.Count; i++)
        {
            Set(other._ids[i], other._values[i]);
        }
    }
}
