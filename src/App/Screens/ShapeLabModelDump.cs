using System.Globalization;
using System.Text;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// Writes ShapeLab's logical model to a text file (the --dump-model option) whenever the shape is built or a
/// turn is committed, so a test driving the real window can check what its gesture did to the model.
/// One line per slot: cubelet x y z, face normal x y z, the number of the facelet there (its place in
/// <see cref="CubeData.Facelets"/>) and its colour id.
/// </summary>
public sealed class ShapeLabModelDump
{
    public const string Header = "# TwistMatch logical model: cubelet x y z, face normal x y z, facelet number, colour id";

    private CubeData? _written;
    private object? _writtenMap;
    private int _turns;

    public ShapeLabModelDump(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>True once a write failed; the dump then stays off for the rest of the run.</summary>
    public bool Failed { get; private set; }

    /// <summary>What the file says: the committed turns and, per slot, the facelet and colour there.</summary>
    public sealed record Snapshot(int Turns, IReadOnlyDictionary<FaceletKey, (int Facelet, int Colour)> Slots)
    {
        /// <summary>The model as it is now.</summary>
        public static Snapshot Of(CubeData shape, int turns)
        {
            var number = new Dictionary<Facelet, int>(shape.Facelets.Count);
            for (int i = 0; i < shape.Facelets.Count; i++)
            {
                number[shape.Facelets[i]] = i;
            }
            var slots = new OrderedDictionary<FaceletKey, (int, int)>(shape.CurrentFaceletMap.Count);
            foreach ((FaceletKey slot, Facelet f) in shape.CurrentFaceletMap)
            {
                slots[slot] = (number.TryGetValue(f, out int n) ? n : -1, f.ColorId);
            }
            return new Snapshot(turns, slots);
        }
    }

    /// <summary>
    /// Writes the model when the shape is new or has taken a turn since the last write (the model replaces
    /// its slot map on every committed turn). The turns count from the shape's build.
    /// </summary>
    public void Refresh(CubeData? shape)
    {
        if (Failed || shape == null)
        {
            return;
        }
        if (!ReferenceEquals(shape, _written))
        {
            _written = shape;
            _turns = 0;
        }
        else if (ReferenceEquals(shape.CurrentFaceletMap, _writtenMap))
        {
            return;
        }
        else
        {
            _turns++;
        }
        _writtenMap = shape.CurrentFaceletMap;
        int turns = _turns;
        string full = Path;
        try
        {
            full = System.IO.Path.GetFullPath(Path);
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Written aside and moved in, so a reader never sees half a model.
            string temp = full + ".tmp";
            File.WriteAllText(temp, Format(Snapshot.Of(shape, turns)));
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failed = true;
            Log.Warning($"Could not write the model to {full}: {e.Message}; no further model dumps this run.");
        }
    }

    public static string Format(Snapshot snapshot)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("turns ").Append(snapshot.Turns.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach ((FaceletKey slot, (int facelet, int colour)) in snapshot.Slots)
        {
            Vector3Int c = slot.CubeletPosition;
            Vector3Int n = slot.FaceletPosition;
            sb.Append(CultureInfo.InvariantCulture, $"{c.X} {c.Y} {c.Z} {n.X} {n.Y} {n.Z} {facelet} {colour}\n");
        }
        return sb.ToString();
    }

    /// <summary>Reads a dump back; a malformed file throws <see cref="FormatException"/> naming the line.</summary>
    public static Snapshot Parse(string text)
    {
        int? turns = null;
        var slots = new OrderedDictionary<FaceletKey, (int, int)>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == "turns" && TryInt(parts[1], out int t))
            {
                turns = t;
                continue;
            }
            var v = new int[8];
            bool ok = parts.Length == v.Length;
            for (int k = 0; ok && k < v.Length; k++)
            {
                ok = TryInt(parts[k], out v[k]);
            }
            if (!ok)
            {
                throw new FormatException($"Model dump line {i + 1} is not eight whole numbers: '{line}'.");
            }
            var slot = new FaceletKey(new Vector3Int(v[0], v[1], v[2]), new Vector3Int(v[3], v[4], v[5]));
            if (!slots.TryAdd(slot, (v[6], v[7])))
            {
                throw new FormatException($"Model dump line {i + 1} repeats the slot {slot}.");
            }
        }
        return new Snapshot(turns ?? throw new FormatException("Model dump has no 'turns' line."), slots);
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
