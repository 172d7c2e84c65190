using System.Diagnostics.CodeAnalysis;
namespace Framework.Util;

public static class TypeEx
{
    /// <summary>A default-constructed value of a value type; null for a reference type.</summary>
    public static object? DefaultForType([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] this Type targetType)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        return targetType.IsValueType ? Activator.CreateInstance(targetType) : null;
    }

    /// <summary>
    /// True when <paramref name="type"/> is a constructed form of the open generic <paramref name="genericTypeDefinition"/>,
    /// or when one of its base classes (short of object) or any interface it implements is. False unless the second
    /// argument is an open generic definition.
    /// </summary>
    public static bool IsSubclassOfGenericTypeDefinition([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] this Type? type, Type? genericTypeDefinition)
    {
        if (type == null || genericTypeDefinition == null || !genericTypeDefinition.IsGenericTypeDefinition) return false;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == genericTypeDefinition) return true;
        var baseType = type.BaseType;
        if (baseType != null && baseType != typeof(object) && IsSubclassOfGenericTypeDefinition(baseType, genericTypeDefinition)) return true;
        // The list holds every interface, those of the base classes and of other interfaces included.
        foreach (var face in type.GetInterfaces())
            if (face.IsGenericType && face.GetGenericTypeDefinition() == genericTypeDefinition) return true;
        return false;
    }
}
