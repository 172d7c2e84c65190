using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Framework.Util;

/// <summary>
/// Reaches instance members of an object's own class by name, public or not, and reads attributes. A member
/// that is not there gives null or does nothing, so callers probing optional members need no checks of their own.
/// </summary>
[RequiresUnreferencedCode("Members reached by name may have been trimmed away.")]
public static class ReflectionExtension
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static object? InvokeByReflect(this object obj, string methodName, params object?[]? args)
        => obj.GetType().GetMethod(methodName, InstanceMembers)?.Invoke(obj, args);

    public static object? GetFieldByReflect(this object obj, string fieldName)
        => obj.GetType().GetField(fieldName, InstanceMembers)?.GetValue(obj);

    public static void SetFieldByReflect(this object obj, string fieldName, object? value)
        => obj.GetType().GetField(fieldName, InstanceMembers)?.SetValue(obj, value);

    public static object? GetPropertyByReflect(this object obj, string propertyName, object?[]? index = null)
        => obj.GetType().GetProperty(propertyName, InstanceMembers)?.GetValue(obj, index);

    public static void SetPropertyByReflect(this object obj, string propertyName, object? value, object?[]? index = null)
        => obj.GetType().GetProperty(propertyName, InstanceMembers)?.SetValue(obj, value, index);

    /// <summary>Whether a class, method, field or property carries the attribute.</summary>
    public static bool HasAttribute(this MemberInfo member, Type attributeType, bool inherit = false)
        => member.IsDefined(attributeType, inherit);

    public static bool HasAttribute<T>(this MemberInfo member, bool inherit = false) where T : Attribute
        => member.IsDefined(typeof(T), inherit);

    public static object? GetFirstAttribute(this MemberInfo member, Type attributeType, bool inherit = false)
    {
        var found = member.GetCustomAttributes(attributeType, inherit);
        return found.Length > 0 ? found[0] : null;
    }

    public static T? GetFirstAttribute<T>(this MemberInfo member, bool inherit = false) where T : Attribute
        => member.GetCustomAttribute<T>(inherit);
}
