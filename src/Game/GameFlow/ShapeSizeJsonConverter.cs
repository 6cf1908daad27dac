/*
 * Converts a Vector3 to and from JSON token by token, so that reading anything but exactly three
 * finite numbers ends in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TwistMatch.Game.GameFlow;

/// <summary>Reads and writes a shape size as a JSON array of three numbers, [x, y, z].</summary>
public sealed class ShapeSizeJsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a shape size is an array of three numbers, such as [3, 3, 3]");
        }
        Span<float> xyz = stackalloc float[3];
        int n = 0;
        // Stops on the closing bracket without passing it, since a converter must leave the reader
        // on its value's last token.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order matters: TryGetSingle throws on a non-number token, and n == 3 means a
            // fourth element, refused before it would overrun xyz. A number too large for a float,
            // such as 1e50, can parse as infinity, hence IsFinite.
            if (reader.TokenType != JsonTokenType.Number || n == 3 || !reader.TryGetSingle(out float v) || !float.IsFinite(v))
            {
                throw new JsonException("a shape size is an array of three numbers, such as [3, 3, 3]");
            }
            xyz[n++] = v;
        }
        // Catches short arrays: [3, 3] leaves n at 2.
        if (n != 3)
        {
            throw new JsonException("a shape size is an array of three numbers, such as [3, 3, 3]");
        }
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
