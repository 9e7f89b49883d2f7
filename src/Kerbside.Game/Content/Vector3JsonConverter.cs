/*
 * Converts between a Vector3 and a JSON array of numbers, throwing JsonException for any other
 * shape, which is the exception TownLibrary.Parse turns into a LevelDataException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>Level files write points as <c>[x, y, z]</c>; two numbers mean a point on the ground, <c>[x, z]</c>.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected a point as [x, y, z] or [x, z]");
        }

        Span<float> v = stackalloc float[3];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing n before the store makes a fourth number a JsonException instead of an index
            // error on the three-slot buffer.
            if (reader.TokenType != JsonTokenType.Number || n == 3)
            {
                throw new JsonException("expected a point as [x, y, z] or [x, z]");
            }

            v[n++] = reader.GetSingle();
        }

        // [4, 7] becomes (4, 0, 7): the second number is Z, not Y. Arrays of none or one are
        // refused.
        return n switch
        {
            3 => new Vector3(v[0], v[1], v[2]),
            2 => new Vector3(v[0], 0f, v[1]),
            _ => throw new JsonException("expected a point as [x, y, z] or [x, z]"),
        };
    }

    /// <summary>
    /// Writes the three-number form even for ground points, so [4, 7] comes back out as [4, 0, 7].
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
