using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Framework.Config;

/// <summary>
/// A node of a JSON value tree: an object (members kept in insertion order), an array, a string, a 32-bit
/// integer, a 64-bit integer, a double, a boolean or null. A node can be given another kind in place through
/// its setters. Reading a node as a kind it does not hold raises an error naming the kind that was expected.
/// </summary>
public sealed class JsonData
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private JsonType _type;
    private OrderedDictionary<string, JsonData>? _members;
    private List<JsonData>? _items;
    private string? _string;
    private long _integer;
    private double _double;
    private bool _boolean;

    /// <summary>A null node.</summary>
    public JsonData() { }

    public JsonData(int value) => SetInt(value);

    public JsonData(long value) => SetLong(value);

    public JsonData(double value) => SetDouble(value);

    public JsonData(bool value) => SetBoolean(value);

    /// <summary>A string node, or a null node for a null string.</summary>
    public JsonData(string? value)
    {
        if (value != null) SetString(value);
    }

    public static JsonData NewObject() => new() { _type = JsonType.Object, _members = new() };

    public static JsonData NewArray() => new() { _type = JsonType.Array, _items = new() };

    public JsonType Type => _type;

    public bool IsNull => _type == JsonType.Null;
    public bool IsObject => _type == JsonType.Object;
    public bool IsArray => _type == JsonType.Array;
    public bool IsString => _type == JsonType.String;
    public bool IsInt => _type == JsonType.Int;
    public bool IsLong => _type == JsonType.Long;
    public bool IsDouble => _type == JsonType.Double;
    public bool IsBoolean => _type == JsonType.Boolean;

    /// <summary>Members of an object node or items of an array node.</summary>
    public int Count => _type switch
    {
        JsonType.Object => _members!.Count,
        JsonType.Array => _items!.Count,
        _ => throw WrongKind("an object or an array"),
    };

    /// <summary>Member names of an object node, in insertion order.</summary>
    public IReadOnlyCollection<string> Keys => Members.Keys;

    /// <summary>The member named <paramref name="key"/> of an object node; setting adds or replaces it.</summary>
    public JsonData this[string key]
    {
        get => Members.TryGetValue(key, out var value)
            ? value
            : throw new KeyNotFoundException($"The JSON object has no member \"{key}\".");
        set => Members[key] = value ?? throw new ArgumentNullException(nameof(value), $"Member \"{key}\": use a null node, not a null reference.");
    }

    /// <summary>The item at <paramref name="index"/> of an array node.</summary>
    public JsonData this[int index]
    {
        get => (uint)index < (uint)Items.Count
            ? Items[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The JSON array has {Items.Count} items.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if ((uint)index >= (uint)Items.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The JSON array has {Items.Count} items.");
            Items[index] = value;
        }
    }

    public bool ContainsKey(string key) => Members.ContainsKey(key);

    /// <summary>Adds a member to an object node; a member of that name must not exist yet.</summary>
    public void Add(string key, JsonData value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!Members.TryAdd(key, value))
            throw new ArgumentException($"The JSON object already has a member \"{key}\".", nameof(key));
    }

    /// <summary>Appends an item to an array node.</summary>
    public void Add(JsonData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Items.Add(item);
    }

    /// <summary>Removes a member of an object node; false when there was none of that name.</summary>
    public bool Remove(string key) => Members.Remove(key);

    public string GetString() => _type == JsonType.String ? _string! : throw WrongKind("a string");

    public int GetInt() => _type == JsonType.Int ? (int)_integer : throw WrongKind("a 32-bit integer");

    /// <summary>The value of a 64-bit or 32-bit integer node.</summary>
    public long GetLong() => _type is JsonType.Long or JsonType.Int ? _integer : throw WrongKind("an integer");

    public double GetDouble() => _type == JsonType.Double ? _double : throw WrongKind("a double");

    public bool GetBoolean() => _type == JsonType.Boolean ? _boolean : throw WrongKind("a boolean");

    public void SetString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Reset(JsonType.String);
        _string = value;
    }

    public void SetInt(int value)
    {
        Reset(JsonType.Int);
        _integer = value;
    }

    public void SetLong(long value)
    {
        Reset(JsonType.Long);
        _integer = value;
    }

    /// <summary>Makes this a double node. JSON has no text for NaN or the infinities, so they are refused.</summary>
    public void SetDouble(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A JSON number must be finite.");
        Reset(JsonType.Double);
        _double = value;
    }

    public void SetBoolean(bool value)
    {
        Reset(JsonType.Boolean);
        _boolean = value;
    }

    /// <summary>Parses a complete JSON text. Invalid JSON raises a <see cref="FormatException"/> saying where and what was expected.</summary>
    public static JsonData Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var bytes = Encoding.UTF8.GetBytes(json);
        // One contiguous buffer: number tokens are then always plain spans.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            reader.Read();
            var root = ReadValue(ref reader);
            // The reader itself refuses anything but white space after the value, and only when asked for more.
            reader.Read();
            return root;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"The text is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>The tree as compact JSON text.</summary>
    public string ToJson() => Write(new JsonWriterOptions { Encoder = Encoder });

    /// <summary>The tree as indented JSON text, written without the writer's structure checks.</summary>
    public string ToFormattedJson() => Write(new JsonWriterOptions { Encoder = Encoder, Indented = true, SkipValidation = true });

    public override string ToString() => ToJson();

    /// <summary>Writes the tree as one JSON value.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (_type)
        {
            case JsonType.Null:
                writer.WriteNullValue();
                break;
            case JsonType.Object:
                writer.WriteStartObject();
                foreach (var (key, value) in _members!)
                {
                    writer.WritePropertyName(key);
                    value.WriteTo(writer);
                }
                writer.WriteEndObject();
                break;
            case JsonType.Array:
                writer.WriteStartArray();
                foreach (var item in _items!) item.WriteTo(writer);
                writer.WriteEndArray();
                break;
            case JsonType.String:
                writer.WriteStringValue(_string);
                break;
            case JsonType.Int:
            case JsonType.Long:
                writer.WriteNumberValue(_integer);
                break;
            case JsonType.Double:
                WriteDouble(writer, _double);
                break;
            case JsonType.Boolean:
                writer.WriteBooleanValue(_boolean);
                break;
        }
    }

    /// <summary>
    /// A double always carries a fraction or an exponent, so that reading the text back gives a double again.
    /// Whole values below 1e15 have neither in their shortest form; a decimal with one place writes them as "3.0".
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (Math.Abs(value) < 1e15 && value == Math.Floor(value)) writer.WriteNumberValue((decimal)value + 0.0m);
        else writer.WriteNumberValue(value);
    }

    private string Write(JsonWriterOptions options)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, options)) WriteTo(writer);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static JsonData ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = NewObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    var at = reader.TokenStartIndex;
                    reader.Read();
                    if (!obj._members!.TryAdd(key, ReadValue(ref reader)))
                        throw new FormatException($"The JSON object has the member \"{key}\" twice (again at byte {at}); expected unique member names.");
                }
                return obj;
            case JsonTokenType.StartArray:
                var array = NewArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) array._items!.Add(ReadValue(ref reader));
                return array;
            case JsonTokenType.String:
                return new JsonData(reader.GetString()!);
            case JsonTokenType.Number:
                if (reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
                {
                    if (reader.TryGetInt32(out var i)) return new JsonData(i);
                    if (reader.TryGetInt64(out var l)) return new JsonData(l);
                }
                return new JsonData(reader.GetDouble());
            case JsonTokenType.True:
                return new JsonData(true);
            case JsonTokenType.False:
                return new JsonData(false);
            case JsonTokenType.Null:
                return new JsonData();
            default:
                throw new FormatException($"Unexpected JSON token {reader.TokenType} at byte {reader.TokenStartIndex}; expected a value.");
        }
    }

    private OrderedDictionary<string, JsonData> Members => _members ?? throw WrongKind("an object");

    private List<JsonData> Items => _items ?? throw WrongKind("an array");

    private void Reset(JsonType type)
    {
        _type = type;
        _members = null;
        _items = null;
        _string = null;
        _integer = 0;
        _double = 0;
        _boolean = false;
    }

    private InvalidOperationException WrongKind(string expected)
        => new($"Expected {expected} JSON node, but the node holds {Describe(_type)}.");

    private static string Describe(JsonType type) => type switch
    {
        JsonType.Null => "null",
        JsonType.Object => "an object",
        JsonType.Array => "an array",
        JsonType.String => "a string",
        JsonType.Int => "a 32-bit integer",
        JsonType.Long => "a 64-bit integer",
        JsonType.Double => "a double",
        _ => "a boolean",
    };
}
