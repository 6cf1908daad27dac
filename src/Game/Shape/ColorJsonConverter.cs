/*
 * Converts colours to and from JSON, choosing the reader by the token the value opens with. Both
 * readers consume tokens up to their own closing bracket and leave the reader on it, as the
 * serializer requires of a converter. Bad shapes end in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TwistMatch.Game.Shape;

/// <summary>
/// Reads a colour written either as [r, g, b] / [r, g, b, a] or as {"r": .., "g": .., "b": .., "a": ..}
/// (components from 0 to 1, above 1 for glowing colours; alpha defaults to 1). Writes the array form.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return reader.TokenType switch
        {
            JsonTokenType.StartArray => ReadArray(ref reader),
            JsonTokenType.StartObject => ReadObject(ref reader),
            _ => throw new JsonException("A colour must be an array [r, g, b, a] or an object {\"r\", \"g\", \"b\", \"a\"}."),
        };
    }

    private static Color ReadArray(ref Utf8JsonReader reader)
    {
        // Alpha starts at 1, so [1, 0.5, 0] gives an opaque colour.
        Span<float> c = [0f, 0f, 0f, 1f];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before the store, so a fifth element gets the JSON error and not an index
            // failure.
            if (n >= 4)
            {
                throw new JsonException("A colour array has at most four components.");
            }
            c[n++] = reader.GetSingle();
        }
        if (n < 3)
        {
            throw new JsonException("A colour array needs at least r, g and b.");
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static Color ReadObject(ref Utf8JsonReader reader)
    {
        // Unlike the array form, no component is required: {"g": 1} reads as (0, 1, 0, 1).
        float r = 0f, g = 0f, b = 0f, a = 1f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("Unexpected token in a colour object.");
            }
            // Lower-casing makes "R" and "r" the same component; if one is repeated, the last
            // value wins.
            string name = reader.GetString()!.ToLowerInvariant();
            reader.Read();
            // The value is parsed before the name is checked, so a non-numeric value fails here
            // even under an unknown name.
            float v = reader.GetSingle();
            switch (name)
            {
                case "r":
                    r = v;
                    break;
                case "g":
                    g = v;
                    break;
                case "b":
                    b = v;
                    break;
                case "a":
                    a = v;
                    break;
                default:
                    throw new JsonException($"Unknown colour component \"{name}\".");
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Alpha is written even when it is 1, so the output has four elements, which ReadArray
        // accepts.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
