/*
 * Converts a route between JSON and LevelRoute, leaving the coordinates of each waypoint to
 * Vector3JsonConverter. Read walks the array token by token and accepts both waypoint forms, mixed
 * freely, throwing JsonException on any other shape. Write picks the form from the waypoint's
 * reverse flag. LevelLibrary registers the converter in its options, and its Parse turns the
 * exceptions into a LevelDataException naming the file.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

/// <summary>Reads and writes a <see cref="LevelRoute"/>: waypoints as <c>[x, y, z]</c>, or <c>{"at": [x, y, z], "reverse": true}</c>.</summary>
public sealed class LevelRouteJsonConverter : JsonConverter<LevelRoute>
{
    private static readonly Vector3JsonConverter Points = new();

    public override LevelRoute Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected the route as a list of waypoints");
        }

        var route = new LevelRoute();
        // The first Read steps past the opening bracket, so an empty array gives an empty route.
        // The loop stops on the closing bracket, where a converter has to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                // The plain Add stores no flag, and IsReverse answers false for an index without
                // one.
                route.Add(Points.Read(ref reader, typeof(Vector3), options));
                continue;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("expected a waypoint as [x, y, z] or {\"at\": [x, y, z], \"reverse\": true}");
            }

            // Nullable so that a missing "at" differs from a waypoint at [0, 0, 0]. If a setting
            // is repeated, the last one wins.
            Vector3? at = null;
            var reverse = false;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                // Moves from the property name to its value.
                reader.Read();
                switch (name)
                {
                    case "at":
                        at = Points.Read(ref reader, typeof(Vector3), options);
                        break;
                    case "reverse":
                        reverse = reader.TokenType switch
                        {
                            JsonTokenType.True => true,
                            JsonTokenType.False => false,
                            _ => throw new JsonException("a waypoint's \"reverse\" is true or false"),
                        };
                        break;
                    default:
                        // The serializer's own check for unknown members does not look inside a
                        // custom converter, so misspelt settings are rejected here.
                        throw new JsonException($"a waypoint has no setting \"{name}\"; it has \"at\" and \"reverse\"");
                }
            }

            // Adds the point before its flag: a third waypoint marked reverse sets flag 2, after
            // padding 0 and 1 with false if they have none.
            route.Add(at ?? throw new JsonException("a waypoint object needs \"at\""), reverse);
        }

        return route;
    }

    public override void Write(Utf8JsonWriter writer, LevelRoute value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (var i = 0; i < value.Count; i++)
        {
            // Forward waypoints take the short form, so one read with "reverse": false is written
            // back as a bare array.
            if (!value.IsReverse(i))
            {
                Points.Write(writer, value[i], options);
                continue;
            }

            writer.WriteStartObject();
            writer.WritePropertyName("at");
            Points.Write(writer, value[i], options);
            writer.WriteBoolean("reverse", true);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }
}
