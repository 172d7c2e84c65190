using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Framework.Config;

/// <summary>
/// Typed access to the fields of a <see cref="JsonData"/> tree, property writing, pretty printing, MD5 and
/// Base64 texts, and the object mapper's options with the JSON shapes of types and engine value types.
/// </summary>
public static partial class JsonHelper
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static bool registerd;
#pragma warning restore IDE1006
    private static JsonSerializerOptions s_options = CreateOptions();

    /// <summary>The object mapper's options; after <see cref="Register"/> they carry the registered shapes.</summary>
    public static JsonSerializerOptions Options => s_options;

    /// <summary>True once <see cref="Register"/> has run.</summary>
    public static bool Registered => registerd;

    public static string GetMD5(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return GetMD5(Encoding.UTF8.GetBytes(str));
    }

    /// <summary>The MD5 digest of <paramref name="bytes"/> as 32 lowercase hexadecimal digits.</summary>
    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "A checksum that identifies content, never a protection; it is compared with digests that other tools make the same way.")]
    public static string GetMD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(MD5.HashData(bytes));
    }

    public static string GetBase64(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(str));
    }

    public static void WriteProperty(Utf8JsonWriter writer, string name, long value)
    {
        writer.WritePropertyName(name);
        writer.WriteNumberValue(value);
    }

    public static void WriteProperty(Utf8JsonWriter writer, string name, string? value)
    {
        writer.WritePropertyName(name);
        writer.WriteStringValue(value);
    }

    public static void WriteProperty(Utf8JsonWriter writer, string name, bool value)
    {
        writer.WritePropertyName(name);
        writer.WriteBooleanValue(value);
    }

    public static void WriteProperty(Utf8JsonWriter writer, string name, double value)
    {
        writer.WritePropertyName(name);
        writer.WriteNumberValue(value);
    }

    /// <summary>Whether the object node <paramref name="data"/> has a member named <paramref name="key"/>.</summary>
    public static bool HasField(JsonData data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.ContainsKey(key);
    }

    /// <summary>The string value of the member <paramref name="field"/>, or null when the object has no such member.</summary>
    public static string? GetJsonStrField(JsonData data, string field)
        => HasField(data, field) ? data[field].GetString() : null;

    public static string GetJsonString(JsonData data) => NotNull(data).GetString();

    public static void SetJsonString(JsonData data, string val) => NotNull(data).SetString(val);

    public static int GetJsonInt(JsonData data) => NotNull(data).GetInt();

    public static void SetJsonInt(JsonData data, int val) => NotNull(data).SetInt(val);

    public static bool GetJsonBool(JsonData data) => NotNull(data).GetBoolean();

    public static void SetJsonBool(JsonData data, bool val) => NotNull(data).SetBoolean(val);

    public static long GetJsonLong(JsonData data) => NotNull(data).GetLong();

    /// <summary>Any number node as a double: a 32-bit or a 64-bit integer is widened.</summary>
    public static double GetJsonDouble(JsonData data) => NotNull(data).Type switch
    {
        JsonType.Int => data.GetInt(),
        JsonType.Long => data.GetLong(),
        _ => data.GetDouble(),
    };

    public static float GetJsonFloat(JsonData data) => (float)GetJsonDouble(data);

    public static void SetJsonFloat(JsonData data, float val) => NotNull(data).SetDouble(val);

    /// <summary>
    /// Adds a member to an object node. Nodes, strings, numbers and booleans are stored as they are; any other
    /// value is written by the object mapper (with the registered shapes) and stored as the resulting tree.
    /// </summary>
    [RequiresUnreferencedCode("Objects of any class are written by reflection over their members.")]
    [RequiresDynamicCode("Objects of any class are written by reflection over their members.")]
    public static void AddField(JsonData data, string key, object? val) => NotNull(data).Add(key, ToNode(val));

    public static bool RemoveField(JsonData data, string key) => NotNull(data).Remove(key);

    /// <summary>The tree as indented text; the writer's structure checks are switched off.</summary>
    public static string ToFormatJson(JsonData data) => NotNull(data).ToFormattedJson();

    /// <summary>Gives the object mapper the JSON shapes of types and engine value types; later calls do nothing.</summary>
    [RequiresUnreferencedCode("Types are read back by their names, and a class found by its name may have been trimmed away.")]
    public static void Register()
    {
        if (registerd) return;
        s_options = CreateOptions();
        AddShapes(s_options.Converters);
        registerd = true;
    }

    /// <summary>Back to the mapper without the registered shapes, so that each test starts from scratch.</summary>
    internal static void Reset()
    {
        s_options = CreateOptions();
        registerd = false;
    }

    [RequiresUnreferencedCode("Objects of any class are written by reflection over their members.")]
    [RequiresDynamicCode("Objects of any class are written by reflection over their members.")]
    private static JsonData ToNode(object? val) => val switch
    {
        null => new JsonData(),
        JsonData node => node,
        string s => new JsonData(s),
        int i => new JsonData(i),
        long l => new JsonData(l),
        double d => new JsonData(d),
        float f => new JsonData((double)f),
        bool b => new JsonData(b),
        _ => JsonData.Parse(JsonSerializer.Serialize(val, val.GetType(), s_options)),
    };

    private static JsonData NotNull(JsonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data;
    }

    private static JsonSerializerOptions CreateOptions() => new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
