using System.Globalization;
using System.Text;
using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Services;
using TwistMatch.Game.Manipulation;
using TwistMatch.Game.Shape;

namespace TwistMatch.App.Screens;

/// <summary>
/// Writes ShapeLab's logical model to a text file (the --dump-model option) whenever the shape is built or a
/// turn is committed, so a test driving the real window can check what its gesture did to the model.
/// One line per slot: cubelet x y z, face normal x y z, the number of the facelet there (its place in
/// <see cref="CubeData.Facelets"/>) and its colour id. While a slice follows the pointer, a "turning" line
/// gives its axis, slice and angle, and the file is rewritten as the angle changes: a test that holds the
/// button can tell when the app has seen the whole drag.
/// </summary>
public sealed class ShapeLabModelDump
{
    public const string Header = "# TwistMatch logical model: cubelet x y z, face normal x y z, facelet number, colour id";

    private CubeData? _written;
    private object? _writtenMap;
    private int _turns;
    private LiveTurn? _writtenLive;

    public ShapeLabModelDump(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>True once a write failed; the dump then stays off for the rest of the run.</summary>
    public bool Failed { get; private set; }

    /// <summary>A slice turn the pointer is driving: its axis in the shape's frame, slice and angle (to 0.1°).</summary>
    public readonly record struct LiveTurn(Vector3Int Axis, int Slice, float Angle);

    /// <summary>
    /// What the file says: the committed turns, per slot the facelet and colour there, and the slice turn
    /// in progress, if any.
    /// </summary>
    public sealed record Snapshot(int Turns, IReadOnlyDictionary<FaceletKey, (int Facelet, int Colour)> Slots, LiveTurn? Turning = null)
    {
        /// <summary>The model as it is now (without a turn in progress).</summary>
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
    /// Writes the model when the shape is new, has taken a turn since the last write (the model replaces its
    /// slot map on every committed turn) or the turn the pointer drives has moved. Turns count from the build.
    /// </summary>
    public void Refresh(CubeData? shape, FaceRotator? rotator)
    {
        if (Failed || shape == null)
        {
            return;
        }
        LiveTurn? live = rotator is { IsRotating: true, IsSnapping: false }
            ? new LiveTurn(Vector3Int.Round(rotator.RotationAxis), rotator.RotatingSliceCoord, MathF.Round(rotator.CurrentRotationAngle, 1))
            : null;
        if (!ReferenceEquals(shape, _written))
        {
            _written = shape;
            _turns = 0;
        }
        else if (!ReferenceEquals(shape.CurrentFaceletMap, _writtenMap))
        {
            _turns++;
        }
        else if (live == _writtenLive)
        {
            return;
        }
        _writtenMap = shape.CurrentFaceletMap;
        _writtenLive = live;
        Snapshot snapshot = Snapshot.Of(shape, _turns) with { Turning = live };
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
            File.WriteAllText(temp, Format(snapshot));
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
        if (snapshot.Turning is LiveTurn t)
        {
            sb.Append(CultureInfo.InvariantCulture, $"turning {t.Axis.X} {t.Axis.Y} {t.Axis.Z} {t.Slice} {t.Angle:0.0}\n");
        }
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
        LiveTurn? turning = null;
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
            if (parts.Length == 6 && parts[0] == "turning")
            {
                turning = ParseTurning(parts) ?? throw new FormatException($"Model dump line {i + 1} is not a turning axis, slice and angle: '{line}'.");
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
        return new Snapshot(turns ?? throw new FormatException("Model dump has no 'turns' line."), slots, turning);
    }

    private static LiveTurn? ParseTurning(string[] parts)
    {
        var v = new int[4];
        for (int k = 0; k < v.Length; k++)
        {
            if (!TryInt(parts[k + 1], out v[k]))
            {
                return null;
            }
        }
        return float.TryParse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture, out float angle) && float.IsFinite(angle)
            ? new LiveTurn(new Vector3Int(v[0], v[1], v[2]), v[3], angle)
            : null;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
