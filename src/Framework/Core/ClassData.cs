namespace Framework.Core;

/// <summary>One registered class of a manager: the attribute found on it and the class itself.</summary>
public sealed class ClassData
{
    public ClassData(ManagerAttribute attribute, Type type)
    {
        Attribute = attribute;
        Type = type;
    }

    public ManagerAttribute Attribute { get; set; }

    public Type Type { get; set; }
}
