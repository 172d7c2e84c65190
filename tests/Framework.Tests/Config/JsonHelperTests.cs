/*
 * Exercises the static helpers of JsonHelper: hashing and base64, typed reads and writes on
 * JsonData nodes, and the converters that serialize engine values. Registered and Options are
 * static, so the constructor and Dispose call StaticState.Reset around each test. Tests that
 * serialize engine shapes or types call Register first, and then pass JsonHelper.Options to
 * JsonSerializer or let AddField do the mapping.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Framework.Config;

namespace Framework.Tests.Config;

public sealed class JsonHelperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every case, and
    /// Register_twice depends on it to find Registered false.
    /// </summary>
    public JsonHelperTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "YWJj")]
    [InlineData("华容道", "efc0d600de58f3ec2657682e47a5a8ba", "5Y2O5a656YGT")]
    public void Md5_and_base64_of_the_utf8_bytes(string text, string md5, string base64)
    {
        // The expected values are for UTF-8 bytes: each of the three Chinese characters takes
        // three bytes, so nine bytes give twelve base64 characters without padding.
        Assert.Equal(md5, JsonHelper.GetMD5(text));
        Assert.Equal(md5, JsonHelper.GetMD5(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(base64, JsonHelper.GetBase64(text));
    }

    [Theory]
    [InlineData("3", 3.0)]
    [InlineData("3000000000", 3e9)]
    [InlineData("2.5", 2.5)]
    public void GetJsonDouble_widens_integers(string json, double expected)
    {
        var node = JsonData.Parse(json);

        Assert.Equal(expected, JsonHelper.GetJsonDouble(node));
        Assert.Equal((float)expected, JsonHelper.GetJsonFloat(node));
    }

    [Fact]
    public void Typed_field_access_reads_writes_and_refuses_wrong_kinds()
    {
        var data = JsonData.Parse("{\"name\":\"块\",\"count\":4,\"on\":false,\"big\":3000000000}");

        Assert.Equal("块", JsonHelper.GetJsonStrField(data, "name"));
        Assert.Null(JsonHelper.GetJsonStrField(data, "missing"));
        Assert.True(JsonHelper.HasField(data, "count"));
        Assert.False(JsonHelper.HasField(data, "Count"));
        Assert.Equal(4, JsonHelper.GetJsonInt(data["count"]));
        Assert.Equal(4L, JsonHelper.GetJsonLong(data["count"]));
        Assert.Equal(3000000000L, JsonHelper.GetJsonLong(data["big"]));
        Assert.False(JsonHelper.GetJsonBool(data["on"]));

        // The setters replace value and kind inside the existing nodes, so data shows the changes
        // without being reassigned and keeps its member order.
        JsonHelper.SetJsonInt(data["on"], 7);
        JsonHelper.SetJsonBool(data["count"], true);
        JsonHelper.SetJsonFloat(data["big"], 0.1f);
        JsonHelper.SetJsonString(data["name"], "main");

        // 0.1f is widened to double when it is stored, which exposes the float's rounding:
        // 0.10000000149011612, not 0.1.
        Assert.Equal("{\"name\":\"main\",\"count\":true,\"on\":7,\"big\":0.10000000149011612}", data.ToJson());
        Assert.Throws<InvalidOperationException>(() => JsonHelper.GetJsonStrField(data, "on"));
        Assert.Throws<InvalidOperationException>(() => JsonHelper.GetJsonDouble(data["name"]));
        Assert.Throws<InvalidOperationException>(() => JsonHelper.GetJsonInt(data["big"]));
    }

    [Fact]
    public void AddField_stores_plain_values_and_maps_other_objects_and_RemoveField_removes()
    {
        JsonHelper.Register();
        var data = JsonData.NewObject();

        JsonHelper.AddField(data, "i", 1);
        JsonHelper.AddField(data, "l", 5L);
        JsonHelper.AddField(data, "f", 0.5f);
        JsonHelper.AddField(data, "s", "x");
        JsonHelper.AddField(data, "n", null);
        JsonHelper.AddField(data, "v", new Vector2(1, 2));

        Assert.Equal("{\"i\":1,\"l\":5,\"f\":0.5,\"s\":\"x\",\"n\":null,\"v\":{\"x\":1,\"y\":2}}", data.ToJson());
        // 5L stays Long although it would fit 32 bits, because the kind comes from the argument's
        // type; parsing the text 5 would give Int.
        Assert.Equal(JsonType.Long, data["l"].Type);
        var duplicate = Assert.Throws<ArgumentException>(() => JsonHelper.AddField(data, "i", 2));
        Assert.Contains("\"i\"", duplicate.Message);
        Assert.True(JsonHelper.RemoveField(data, "i"));
        Assert.False(JsonHelper.RemoveField(data, "i"));
        Assert.False(JsonHelper.HasField(data, "i"));
    }

    [Fact]
    public void WriteProperty_writes_name_then_value()
    {
        using var stream = new MemoryStream();
        // The writer has its own inner scope because it buffers output; disposing it flushes to
        // the stream before ToArray reads the bytes.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            JsonHelper.WriteProperty(writer, "l", 9000000000L);
            JsonHelper.WriteProperty(writer, "s", "t");
            JsonHelper.WriteProperty(writer, "b", true);
            JsonHelper.WriteProperty(writer, "d", 2.25);
            writer.WriteEndObject();
        }

        Assert.Equal("{\"l\":9000000000,\"s\":\"t\",\"b\":true,\"d\":2.25}", Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void ToFormatJson_indents_and_reads_back_to_the_same_tree()
    {
        var data = JsonData.Parse("{\"a\":[1,2.0],\"b\":{\"c\":\"中\"}}");

        var text = JsonHelper.ToFormatJson(data);

        // The indented text may use the platform's line break, so line endings are normalised
        // before the comparison.
        Assert.Equal("{\n  \"a\": [\n    1,\n    2.0\n  ],\n  \"b\": {\n    \"c\": \"中\"\n  }\n}", text.ReplaceLineEndings("\n"));
        Assert.Equal(data.ToJson(), JsonData.Parse(text).ToJson());
    }

    /// <summary>
    /// RectOffset takes left, right, top, bottom but is written as top, left, bottom, right; four
    /// different numbers make a swapped side visible. Whole floats are written without a fraction,
    /// so 1 and not 1.0, unlike a double node in JsonData.
    /// </summary>
    public static TheoryData<object, string> Shapes => new()
    {
        { typeof(JsonHelper), "\"Framework.Config.JsonHelper\"" },
        { new Vector2(1.5f, -2f), "{\"x\":1.5,\"y\":-2}" },
        { new Vector3(1, 2, 3), "{\"x\":1,\"y\":2,\"z\":3}" },
        { new Vector4(1, 2, 3, 4), "{\"x\":1,\"y\":2,\"z\":3,\"w\":4}" },
        { new Quaternion(0, 0, 0.5f, 1), "{\"x\":0,\"y\":0,\"z\":0.5,\"w\":1}" },
        { new Color(1, 0.5f, 0.25f, 0.75f), "{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":0.75}" },
        { new Color(0.1f, 0, 0, 1), "{\"r\":0.10000000149011612,\"g\":0,\"b\":0,\"a\":1}" },
        { new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6)), "{\"center\":{\"x\":1,\"y\":2,\"z\":3},\"size\":{\"x\":4,\"y\":5,\"z\":6}}" },
        { new Rect(1, 2, 30, 40.5f), "{\"x\":1,\"y\":2,\"width\":30,\"height\":40.5}" },
        { new RectOffset(Left: 1, Right: 2, Top: 3, Bottom: 4), "{\"top\":3,\"left\":1,\"bottom\":4,\"right\":2}" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Registered_shapes_write_their_members_in_order(object value, string expected)
    {
        JsonHelper.Register();

        // GetType gives the concrete type to serialize; for the first row that is the runtime's
        // own subclass of Type, so the converter has to accept subclasses too.
        Assert.Equal(expected, JsonSerializer.Serialize(value, value.GetType(), JsonHelper.Options));
    }

    [Fact]
    public void Shapes_apply_inside_mapped_objects()
    {
        JsonHelper.Register();

        var json = JsonSerializer.Serialize(new Placed(typeof(string), new Vector2(1, 2), new RectOffset(0, 0, 5, 0)), JsonHelper.Options);

        Assert.Equal("{\"Kind\":\"System.String\",\"At\":{\"x\":1,\"y\":2},\"Padding\":{\"top\":5,\"left\":0,\"bottom\":0,\"right\":0}}", json);
    }

    [Fact]
    public void Register_twice_registers_each_shape_once()
    {
        Assert.False(JsonHelper.Registered);
        // Before registration the vector yields an empty object, because X and Y are fields and
        // the serializer skips fields by default. This use also locks the options instance, so the
        // Register call below has to work after Options has been used.
        Assert.Equal("{}", JsonSerializer.Serialize(new Vector2(1, 2), JsonHelper.Options));

        JsonHelper.Register();
        var options = JsonHelper.Options;
        var count = options.Converters.Count;
        JsonHelper.Register();

        Assert.True(JsonHelper.Registered);
        Assert.Same(options, JsonHelper.Options);
        Assert.Equal(count, JsonHelper.Options.Converters.Count);
        Assert.Equal(count, JsonHelper.Options.Converters.Select(c => c.GetType()).Distinct().Count());
    }

    /// <summary>
    /// The names carry no assembly, so the lookup must reach types in other loaded assemblies;
    /// Type.GetType with a bare name searches just its caller's assembly and the core library.
    /// </summary>
    [Theory]
    [InlineData("\"Framework.Config.JsonData\"", typeof(JsonData))]
    [InlineData("\"System.Text.StringBuilder\"", typeof(StringBuilder))]
    [InlineData("\"Engine.Mathematics.Color\"", typeof(Color))]
    public void A_type_is_read_back_from_its_full_name(string json, Type expected)
    {
        JsonHelper.Register();

        Assert.Equal(expected, JsonSerializer.Deserialize<Type>(json, JsonHelper.Options));
    }

    [Fact]
    public void Unknown_type_names_and_engine_values_are_not_read_back()
    {
        JsonHelper.Register();

        var unknown = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Type>("\"No.Such.Type\"", JsonHelper.Options));
        Assert.Contains("\"No.Such.Type\"", unknown.Message);
        // The vector can be written but not read, and the error gives the full type name.
        var vector = Assert.Throws<NotSupportedException>(() => JsonSerializer.Deserialize<Vector2>("{\"x\":1,\"y\":2}", JsonHelper.Options));
        Assert.Contains("System.Numerics.Vector2", vector.Message);
    }

    private sealed record Placed(Type Kind, Vector2 At, RectOffset Padding);
}
