using System.Diagnostics.CodeAnalysis;
namespace Framework.Core;

/// <summary>One registered class of a manager: the attribute found on it and the class itself.</summary>
public sealed class ClassData
{
    /// <summary>What a registered class keeps in a trimmed build: its constructors, to be created by key, its public properties and its methods (a configuration's static Load).</summary>
    public const DynamicallyAccessedMemberTypes Kept = ReflectionHelper.Constructors | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public ClassData(ManagerAttribute attribute, [DynamicallyAccessedMembers(Kept)] Type type)
    {
        Attribute = attribute;
        Type = type;
    }

    public ManagerAttribute Attribute { get; set; }

    [DynamicallyAccessedMembers(Kept)]
    public Type Type { get; set; }
}
