/*
 * Checks reflection helpers: null tests, type names, default values, matching against open generic
 * types, access to members by name and attribute lookups. The tests share no state, and the nested
 * types only give reflection known shapes to work on. A lookup that finds nothing is expected to
 * return null or do nothing, not to throw.
 */
using System.Diagnostics.CodeAnalysis;
using Framework.Util;

namespace Framework.Tests.Util;

public sealed class TypeHelperTests
{
    private interface IBox<T>;

    private class Box<T> : IBox<T>;

    /// <summary>
    /// Has Box&lt;int&gt; as its base and gets IBox&lt;int&gt; only through that base, so a match
    /// has to search beyond the type's own declaration.
    /// </summary>
    private sealed class IntBox : Box<int>;

    private sealed class Plain : IComparable<Plain>
    {
        public int CompareTo(Plain? other) => 0;
    }

    private sealed class Target
    {
        [ToString]
        private int _hidden = 3;

        public string Name { get; set; } = "n";

        private int Secret { get; set; } = 5;

        /// <summary>
        /// With x = 4 the result is 8 while _hidden is 3 and 9 once it is 4, so the return value
        /// shows whether a write to the field took effect.
        /// </summary>
        [FromString]
        private int Twice(int x) => x * 2 + _hidden - 3;
    }

    [Fact]
    public void Null_tests_and_type_names()
    {
        string? none = null;
        Assert.True(none.IsNull());
        Assert.False("x".IsNull());
        Assert.True("x".IsNotNull());
        object boxed = "text";
        // The name follows the declared type of the expression, not the runtime type: the variable
        // holds a string but is declared as object.
        Assert.Equal("System.Object", boxed.GetTypeName());
        Assert.Equal(typeof(IntBox).FullName, new IntBox().GetTypeName());
        // The full name of a closed generic type goes on with assembly details that vary by
        // runtime, so only its start is compared.
        Assert.StartsWith("System.Collections.Generic.List`1[[System.Int32", new List<int>().GetTypeName());
    }

    [Theory]
    [InlineData(typeof(int), 0)]
    [InlineData(typeof(bool), false)]
    [InlineData(typeof(string), null)]
    public void DefaultForType_is_the_default_value_of_the_type(Type type, object? expected) => Assert.Equal(expected, type.DefaultForType());

    /// <summary>
    /// A DateTime cannot be an attribute argument, so this case stands outside the theory above.
    /// </summary>
    [Fact]
    public void DefaultForType_of_a_struct_is_a_default_instance()
        => Assert.Equal(new DateTime(), typeof(DateTime).DefaultForType());

    /// <summary>
    /// The second type must be an open definition. IntBox derives from Box&lt;int&gt;, yet that
    /// closed type gives false, while Box&lt;string&gt; matches its own definition Box&lt;&gt;.
    /// </summary>
    [Theory]
    [InlineData(typeof(Box<string>), typeof(Box<>), true)]
    [InlineData(typeof(IntBox), typeof(Box<>), true)]
    [InlineData(typeof(IntBox), typeof(IBox<>), true)]
    [InlineData(typeof(Plain), typeof(IComparable<>), true)]
    [InlineData(typeof(List<int>), typeof(IEnumerable<>), true)]
    [InlineData(typeof(Plain), typeof(Box<>), false)]
    [InlineData(typeof(IntBox), typeof(Box<int>), false)]
    [InlineData(typeof(IntBox), typeof(IntBox), false)]
    [InlineData(typeof(object), typeof(Box<>), false)]
    public void IsSubclassOfGenericTypeDefinition_finds_open_generic_bases_and_interfaces_only(Type type, Type definition, bool expected)
        => Assert.Equal(expected, type.IsSubclassOfGenericTypeDefinition(definition));

    [Fact]
    public void Reflection_reaches_private_members_and_ignores_missing_ones()
    {
        var target = new Target();
        Assert.Equal(3, target.GetFieldByReflect("_hidden"));
        target.SetFieldByReflect("_hidden", 4);
        // Twice is private and reads the field just written: 4 * 2 + 4 - 3 = 9.
        Assert.Equal(9, target.InvokeByReflect("Twice", 4));
        Assert.Equal(5, target.GetPropertyByReflect("Secret"));
        target.SetPropertyByReflect("Name", "m");
        Assert.Equal("m", target.Name);

        Assert.Null(target.GetFieldByReflect("missing"));
        Assert.Null(target.InvokeByReflect("Missing"));
        Assert.Null(target.GetPropertyByReflect("Missing"));
        target.SetFieldByReflect("missing", 1);
        target.SetPropertyByReflect("Missing", 1);
    }

    [Fact]
    [SuppressMessage("Usage", "CA2263:Prefer generic overload when type is known", Justification = "The test covers the overloads that take the type as a value, beside the generic ones.")]
    public void Attribute_queries_on_members()
    {
        // Without these flags GetField finds public members only and would return null here.
        var field = typeof(Target).GetField("_hidden", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        var method = typeof(Target).GetMethod("Twice", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        Assert.True(field.HasAttribute<ToStringAttribute>());
        Assert.False(field.HasAttribute(typeof(FromStringAttribute)));
        Assert.True(method.HasAttribute(typeof(FromStringAttribute)));
        Assert.IsType<FromStringAttribute>(method.GetFirstAttribute(typeof(FromStringAttribute)));
        Assert.NotNull(field.GetFirstAttribute<ToStringAttribute>());
        Assert.Null(typeof(Target).GetProperty("Name")!.GetFirstAttribute<ToStringAttribute>());
        Assert.Null(typeof(Target).GetFirstAttribute(typeof(ToStringAttribute)));
    }
}
