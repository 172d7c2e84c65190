/*
 * Checks that JsonData turns JSON text into typed nodes and back without losing information. One
 * group of tests parses text and looks at the resulting kind, member order or error message;
 * another builds or changes nodes in code and compares the text from ToJson. The tests share no
 * state, so their order does not matter.
 */
using Framework.Config;

namespace Framework.Tests.Config;

public class JsonDataTests
{
    /// <summary>
    /// The kind follows from how a number is spelled and how large it is. 2147483648 is one above
    /// the largest 32-bit integer, so it becomes Long; twenty nines exceed 64 bits and fall back to
    /// Double; 3.0 and 1e2 are Double although their values are whole.
    /// </summary>
    [Theory]
    [InlineData("3", JsonType.Int)]
    [InlineData("-2147483648", JsonType.Int)]
    [InlineData("2147483648", JsonType.Long)]
    [InlineData("3.0", JsonType.Double)]
    [InlineData("1e2", JsonType.Double)]
    [InlineData("99999999999999999999", JsonType.Double)]
    [InlineData("\"3\"", JsonType.String)]
    [InlineData("true", JsonType.Boolean)]
    [InlineData("null", JsonType.Null)]
    [InlineData("[]", JsonType.Array)]
    [InlineData("{}", JsonType.Object)]
    public void Parse_keeps_the_kind_of_each_value(string json, JsonType expected)
    {
        Assert.Equal(expected, JsonData.Parse(json).Type);
    }

    [Fact]
    public void Round_trip_keeps_member_order_and_number_kinds()
    {
        const string json = "{\"b\":1,\"a\":[2.5,3000000000,\"华容道\",true,null],\"c\":{\"d\":3.0,\"e\":-0.5}}";

        var data = JsonData.Parse(json);

        Assert.Equal(new[] { "b", "a", "c" }, data.Keys);
        Assert.Equal(JsonType.Double, data["c"]["d"].Type);
        // The text is compared character by character, so the source must stay compact, and 3.0
        // has to come back with its fraction rather than as 3.
        Assert.Equal(json, data.ToJson());
    }

    [Theory]
    [InlineData("", "Expected the input to start with a valid JSON token")]
    [InlineData("{", "open JSON object or array that should be closed")]
    [InlineData("{\"a\":}", "'}' is an invalid start of a value")]
    [InlineData("[1,]", "trailing comma")]
    [InlineData("1 2", "Expected end of data")]
    [InlineData("{'a':1}", "Expected a '\"'")]
    [InlineData("{\"a\" 1}", "Expected a ':'")]
    [InlineData("{\"a\":1,\"a\":2}", "member \"a\" twice")]
    public void Invalid_json_raises_a_format_error_saying_what_was_expected(string json, string fragment)
    {
        var error = Assert.Throws<FormatException>(() => JsonData.Parse(json));
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void Reading_a_node_as_another_kind_names_the_expected_kind()
    {
        var node = JsonData.Parse("{\"n\":3000000000,\"s\":\"x\"}");

        // 3000000000 is above the 32-bit maximum of 2147483647, so the read throws instead of
        // cutting the value down.
        var asInt = Assert.Throws<InvalidOperationException>(() => node["n"].GetInt());
        Assert.Equal("Expected a 32-bit integer JSON node, but the node holds a 64-bit integer.", asInt.Message);
        var asObject = Assert.Throws<InvalidOperationException>(() => node["s"].ContainsKey("x"));
        Assert.Equal("Expected an object JSON node, but the node holds a string.", asObject.Message);
        Assert.Throws<InvalidOperationException>(() => node.GetString());
        Assert.Throws<KeyNotFoundException>(() => node["missing"]);
        Assert.Equal(3000000000L, node["n"].GetLong());
    }

    [Fact]
    public void Setters_change_the_kind_in_place_and_drop_the_old_content()
    {
        var node = JsonData.Parse("{\"a\":[1,2]}");

        node.SetString("now a string");

        Assert.True(node.IsString);
        Assert.Throws<InvalidOperationException>(() => node.Count);
        Assert.Equal("\"now a string\"", node.ToJson());
    }

    [Fact]
    public void Doubles_that_are_whole_numbers_are_written_with_a_fraction()
    {
        var array = JsonData.NewArray();
        array.Add(new JsonData(3.0));
        array.Add(new JsonData(3));
        // 1E+21 needs no added .0, since its exponent already makes it parse as Double.
        array.Add(new JsonData(1e21));

        Assert.Equal("[3.0,3,1E+21]", array.ToJson());
        Assert.Throws<ArgumentOutOfRangeException>(() => new JsonData(double.NaN));
    }
}
