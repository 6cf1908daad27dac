/*
 * Stores property values in two parallel arrays: slot i of one holds an id, slot i of the other
 * its value, and only the first _count slots are live. The typed setters wrap their value in a
 * PropertyValue and go through Set, which overwrites the id's slot or appends a new one. The typed
 * getters go through TryGet and give zero or null for an absent id. Overloads taking a name first
 * turn it into an id through ShaderProperty.ToId, which takes a lock, so code that runs often does
 * better to keep the id.
 */
using System.Numerics;
using TwistMatch.Engine.Mathematics;

namespace TwistMatch.Engine.Rendering;

/// <summary>
/// Per-renderer material property values by property id, overriding the material's own. Entries keep the
/// order in which they were first set.
/// </summary>
public sealed class PropertyBlock
{
    // Flat arrays searched linearly: a block holds a few dozen ids at most, where a vectorised scan beats
    // hashing, and a copy between blocks is two array copies.
    private int[] _ids = [];
    private PropertyValue[] _values = [];
    private int _count;

    public int Count => _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Bumped on every write.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison rejects both
    /// ends. Checking against _count matters because the array can be longer and hold stale ids
    /// past it.
    /// </summary>
    public int GetIdAt(int i) => (uint)i < (uint)_count ? _ids[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public PropertyValue GetValueAt(int i) =>
        (uint)i < (uint)_count ? _values[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Clear()
    {
        // Values are wiped so that the block no longer keeps their textures alive. Old ids may
        // stay, since IndexOf searches only the first _count slots.
        Array.Clear(_values, 0, _count);
        _count = 0;
        Version++;
    }

    private int IndexOf(int id) => _ids.AsSpan(0, _count).IndexOf(id);

    private void EnsureCapacity(int needed)
    {
        if (needed <= _ids.Length)
        {
            return;
        }
        // Doubling keeps repeated appends cheap: an empty block grows to 8 slots, and a ninth id
        // takes it to 16. A large copy wins over doubling, so 20 entries into an empty block give
        // exactly 20.
        int capacity = Math.Max(needed, Math.Max(8, _ids.Length * 2));
        Array.Resize(ref _ids, capacity);
        Array.Resize(ref _values, capacity);
    }

    private void Set(int id, PropertyValue v)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            _values[i] = v;
        }
        else
        {
            EnsureCapacity(_count + 1);
            _ids[_count] = id;
            _values[_count] = v;
            _count++;
        }
        Version++;
    }

    public void SetFloat(int id, float value) => Set(id, new PropertyValue(PropertyKind.Float, new Vector4(value, 0, 0, 0), null));

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    /// <summary>
    /// The number is held as a float, exact only up to 16,777,216 in size; 16,777,217 reads back as
    /// 16,777,216.
    /// </summary>
    public void SetInt(int id, int value) => Set(id, new PropertyValue(PropertyKind.Int, new Vector4(value, 0, 0, 0), null));

    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Set(id, new PropertyValue(PropertyKind.Color, value.ToVector4(), null));

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, new PropertyValue(PropertyKind.Vector, value, null));

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value) => Set(id, new PropertyValue(PropertyKind.Texture, Vector4.Zero, value));

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool TryGet(int id, out PropertyValue value)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            value = _values[i];
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Reads the X component whatever kind was stored. An absent id and a stored 0 look the same
    /// here; HasProperty or TryGet tells them apart.
    /// </summary>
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
        int n = other._count;
        EnsureCapacity(n);
        Array.Copy(other._ids, _ids, n);
        Array.Copy(other._values, _values, n);
        // When a block of 5 takes a copy of 2, slots 2 to 4 still hold old values, whose textures
        // would otherwise stay referenced.
        if (_count > n)
        {
            Array.Clear(_values, n, _count - n);
        }
        _count = n;
        Version++;
    }
}
