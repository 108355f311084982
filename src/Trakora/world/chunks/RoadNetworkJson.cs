/*
 * Keeps one locked set of JSON options that the network and skeleton databases read and write
 * through, so both files follow the same rules. Create builds the options once, when the class is
 * first used, and Vector3Converter is registered there to take over each 3-vector. Serialize fixes
 * the line ends, and Deserialize turns a JSON null into an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trakora.World.Chunks;

/// <summary>JSON form shared by the road-network files: public fields, enums by name, 3-vectors as [x, y, z].</summary>
public static class RoadNetworkJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyProperties = true,
            IgnoreReadOnlyFields = false,
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        // Converters must be registered before MakeReadOnly below; changing the options after it
        // throws.
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector3Converter());
        // A resolver is required before options can be locked; true fills in the default
        // reflection-based one.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value)
    {
        string text = JsonSerializer.Serialize(value, Options);
        // The indented writer may use the platform's line ends, so they are reduced to line feeds
        // to give the same text on every system.
        return text.Replace("\r\n", "\n") + "\n";
    }

    public static T Deserialize<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"file holds no {typeof(T).Name}");

    /// <summary>Writes a 3-vector as a compact array of three numbers; reads the same form.</summary>
    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a 3-vector is an array of three numbers");
            var v = new float[3];
            for (int i = 0; i < 3; i++)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException("a 3-vector is an array of three numbers");
                v[i] = reader.GetSingle();
            }
            // The array must close right after the third number, so [1, 2, 3, 4] is rejected
            // instead of being cut short.
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a 3-vector is an array of three numbers");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            // One line per vector keeps the files short and readable.
            writer.WriteRawValue("[" + Num(value.X) + ", " + Num(value.Y) + ", " + Num(value.Z) + "]", skipInputValidation: true);
        }

        private static string Num(float f)
        {
            if (!float.IsFinite(f)) throw new JsonException("non-finite number in a 3-vector");
            if (f == 0) f = 0; // no "-0"
            // "R" gives text that parses back to the same float, and the invariant culture keeps
            // the decimal point a dot.
            return f.ToString("R", CultureInfo.InvariantCulture);
        }
    }
}
