/*
 * Tests ManagerBase, which collects classes by their attribute and stores them under a key.
 * CheckType reads the attribute and takes the key from the property that IndexName names, after
 * which GetClassData and CreateInstance can find the class. The small attributes, managers and
 * tagged classes at the top set up the cases, such as a string key, a missing key property or a
 * repeated key.
 */
using Engine.Core;
using Framework.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Core;

public sealed class NamedAttribute(string name) : ManagerAttribute(-1)
{
    public string Name { get; } = name;

    /// <summary>
    /// The key is the Name string, so the integer tag passed to the base plays no part in the
    /// lookup here.
    /// </summary>
    public override string IndexName => nameof(Name);
}

public sealed class BrokenKeyAttribute() : ManagerAttribute(0)
{
    public override string IndexName => "Missing";
}

public sealed class NamedManager : ManagerBase<NamedManager, NamedAttribute, string>
{
    /// <summary>
    /// Reads a private field by its name, so renaming _indexProperty breaks this helper at run time
    /// with a null reference and no compile error.
    /// </summary>
    public bool IndexResolved => typeof(ManagerBase<NamedManager, NamedAttribute, string>)
        .GetField("_indexProperty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(this) != null;
}

public sealed class BrokenManager : ManagerBase<BrokenManager, BrokenKeyAttribute, int>;

public sealed class IntManager : ManagerBase<IntManager, ManagerAttribute, int>;

[Named("a")]
public class FirstA
{
    public FirstA()
    {
    }

    /// <summary>
    /// The second constructor lets the tests show that the extra arguments of CreateInstance pick
    /// the overload.
    /// </summary>
    public FirstA(int value) => Value = value;

    public int Value { get; }
}

[Named("a")]
public sealed class SecondA;

[Named("b")]
public sealed class PlainB;

/// <summary>Inherits its base's tag but declares none itself.</summary>
public sealed class DerivedFromA : FirstA;

public sealed class Untagged;

[Manager(7)]
public sealed class Seven;

[BrokenKey]
public sealed class BrokenTagged;

[Collection("Engine")]
public sealed class ManagerBaseTests : IDisposable
{
    private readonly EngineHarness _engine = new();
    private readonly NamedManager _manager = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Classes_are_keyed_by_the_property_their_attribute_names_and_a_later_class_with_the_same_key_replaces_the_earlier()
    {
        _manager.CheckType(typeof(FirstA));
        _manager.CheckType(typeof(PlainB));
        _manager.CheckType(typeof(SecondA));

        Assert.Equal(typeof(SecondA), _manager.GetClassData("a")!.Type);
        Assert.Equal("a", ((NamedAttribute)_manager.GetClassData("a")!.Attribute).Name);
        // SecondA was checked last but takes over the slot of key a, so it comes before PlainB.
        Assert.Equal(new[] { typeof(SecondA), typeof(PlainB) }, _manager.GetAllClassDatas().Select(d => d.Type));
        // The search by class finds nothing, since FirstA lost its key to SecondA.
        Assert.Null(_manager.GetClassData<FirstA>());
        Assert.Same(_manager.GetClassData("b"), _manager.GetClassData<PlainB>());
        Assert.Null(_manager.GetClassData("c"));
    }

    [Fact]
    public void The_default_attribute_keys_by_its_integer_tag()
    {
        var manager = new IntManager();
        manager.CheckType(typeof(Seven));
        Assert.Equal(typeof(Seven), manager.GetClassData(7)!.Type);
        Assert.Equal(-1, new ManagerAttribute(-1).IntTag);
    }

    [Theory]
    [InlineData(typeof(Untagged))]
    [InlineData(typeof(DerivedFromA))]
    public void A_class_without_its_own_attribute_changes_nothing_and_leaves_the_key_property_unresolved(Type type)
    {
        _manager.CheckType(type);
        Assert.Empty(_manager.ClassDataMap);
        // The key property is resolved once a tagged class arrives, so a skipped class must leave
        // it null.
        Assert.False(_manager.IndexResolved);
    }

    [Fact]
    public void A_key_property_that_the_attribute_lacks_is_reported_with_its_name()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new BrokenManager().CheckType(typeof(BrokenTagged)));
        Assert.Contains("'Missing'", ex.Message);
        Assert.Contains(nameof(BrokenKeyAttribute), ex.Message);
    }

    [Fact]
    public void Instances_are_created_by_key_with_constructor_arguments()
    {
        _manager.CheckType(typeof(FirstA));
        Assert.Equal(5, _manager.CreateInstance<FirstA>("a", 5)!.Value);
        Assert.Equal(0, _manager.CreateInstance<FirstA>("a")!.Value);
    }

    [Fact]
    public void An_unknown_key_logs_the_error_line_and_yields_empty()
    {
        // The error line is compared as exact text, tabs included, so it must not carry a time.
        Framework.Log.Log.EnableTime = false;
        Assert.Null(_manager.CreateInstance<object>("zz"));
        Assert.Equal(new[] { "> 没有找到:\tzz\t -\t" }, _engine.Errors);
    }

    [Fact]
    public void A_registered_class_of_another_kind_yields_empty_without_logging()
    {
        _manager.CheckType(typeof(PlainB));
        // The key exists, but PlainB is not a FirstA, which gives null and no log line, unlike an
        // unknown key.
        Assert.Null(_manager.CreateInstance<FirstA>("b"));
        Assert.Empty(_engine.Lines(LogType.Error));
    }

    [Fact]
    public void Ins_is_one_manager_until_reset()
    {
        var first = NamedManager.Ins;
        Assert.Same(first, NamedManager.Ins);
        NamedManager.ResetIns();
        Assert.NotSame(first, NamedManager.Ins);
        // Clears the static instance so that a later test starts with a new manager.
        NamedManager.ResetIns();
    }
}
