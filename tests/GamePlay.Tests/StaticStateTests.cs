using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Framework.Core;
using Framework.UI.Core;

namespace GamePlay.Tests;

/// <summary>
/// Holds the one reset of process-wide state to every static field of the engine, the framework and the game: a new
/// mutable static must be put back by <see cref="StaticState.Reset"/> or be exempted with its reason.
/// </summary>
public sealed class StaticStateTests
{
    private static readonly string[] Assemblies = ["Engine", "Framework", "GamePlay"];

    [Fact]
    public void Every_mutable_static_field_is_reset_or_exempted_and_every_listed_field_exists()
    {
        var fields = MutableStaticFields();
        var listed = StaticState.Covered.Concat(StaticState.Exempt.Keys).ToList();

        Assert.True(!fields.Except(listed).Any(), "Static fields that StaticState neither resets nor exempts: " + string.Join(", ", fields.Except(listed).Order()));
        Assert.True(!listed.Except(fields).Any(), "StaticState lists fields that do not exist: " + string.Join(", ", listed.Except(fields).Order()));
        Assert.Empty(StaticState.Covered.Intersect(StaticState.Exempt.Keys));
    }

    [Fact]
    public void The_reset_puts_back_every_covered_field_that_a_test_changed()
    {
        StaticState.Reset();
        var covered = CoveredFields();
        var fresh = covered.ToDictionary(f => f, f => Describe(f.GetValue(null)));

        var changed = covered.Where(Change).Select(Name).ToList();
        StaticState.Reset();

        Assert.True(!covered.Any(f => Describe(f.GetValue(null)) != fresh[f]),
            "StaticState.Reset did not put back: " + string.Join(", ", covered.Where(f => Describe(f.GetValue(null)) != fresh[f]).Select(Name)));
        Assert.Empty(covered.Select(Name).Except(changed));
    }

    [Fact]
    public void The_reset_forgets_the_instance_of_every_singleton_holder()
    {
        var manager = UIManager.Ins;
        var held = SingletonProperty<List<int>>.Instance;
        var plain = Plain.Ins;

        StaticState.Reset();

        Assert.NotSame(manager, UIManager.Ins);
        Assert.NotSame(held, SingletonProperty<List<int>>.Instance);
        Assert.NotSame(plain, Plain.Ins);
    }

    private sealed class Plain : Singleton<Plain>;

    /// <summary>The covered fields of closed types; a generic holder's fields are checked through a closed form above.</summary>
    private static List<FieldInfo> CoveredFields()
    {
        var byName = Assemblies.Select(Assembly.Load).SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !IsCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .ToDictionary(Name);
        return StaticState.Covered.Where(byName.ContainsKey).Select(n => byName[n]).ToList();
    }

    /// <summary>Gives the field a value other than its start value where the field's type allows one; false where it does not.</summary>
    private static bool Change(FieldInfo field)
    {
        var value = field.GetValue(null);
        switch (value)
        {
            case IDictionary map:
                map.Add("changed", null);
                return true;
            case IList { IsFixedSize: false } list:
                list.Add(null);
                return true;
        }
        if (field.IsInitOnly) return false;
        if (value is Array array)
        {
            field.SetValue(null, Array.CreateInstance(array.GetType().GetElementType()!, array.Length + 1));
            return true;
        }
        var type = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
        object? other = value switch
        {
            bool b => !b,
            int i => i + 1,
            float f => f + 1,
            string s => s + "changed",
            null when type == typeof(bool) => true,
            null when type == typeof(string) => "changed",
            null when type == typeof(Assembly) => typeof(object).Assembly,
            null when type == typeof(TextWriter) => new StringWriter(),
            null when type.IsAssignableTo(typeof(Delegate)) => DoNothing(type),
            null => Unconstructed(type),
            Enum e => Enum.GetValues(type).Cast<object>().FirstOrDefault(v => !v.Equals(e)),
            _ when type.IsValueType => Activator.CreateInstance(type),
            _ => null,
        };
        if (Describe(other) == Describe(value)) return false;
        field.SetValue(null, other);
        return true;
    }

    private static Delegate DoNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>An object of the type (or, for an interface or abstract type, of a class of its assembly that implements it), made without running a constructor, which may need a running engine.</summary>
    private static object? Unconstructed(Type type)
    {
        var concrete = type.IsAbstract || type.IsInterface
            ? type.Assembly.GetTypes().FirstOrDefault(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsAssignableTo(type))
            : type;
        return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ICollection c => "count " + c.Count,
        string or ValueType => value.ToString() ?? "",
        _ => "set",
    };

    private static string Name(FieldInfo field) => $"{field.DeclaringType!.FullName}.{PropertyName(field.Name)}";

    /// <summary>
    /// Fields that can hold state between tests: every static field that is not a constant, except read-only ones
    /// whose value cannot change (values, strings, delegates) and the caches the compiler makes for lambdas.
    /// </summary>
    private static HashSet<string> MutableStaticFields()
    {
        var names = new HashSet<string>();
        foreach (var type in Assemblies.Select(Assembly.Load).SelectMany(a => a.GetTypes()))
        {
            if (IsCompilerMade(type)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                var t = field.FieldType;
                if (field.IsInitOnly && (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))) continue;
                names.Add(Name(field));
            }
        }
        return names;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return type.Namespace == "System.Text.RegularExpressions.Generated";
    }

    // An auto-property's field is named after the property.
    private static string PropertyName(string field)
        => field.StartsWith('<') && field.EndsWith(">k__BackingField") ? field[1..field.IndexOf('>')] : field;
}
