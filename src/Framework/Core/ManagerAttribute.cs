namespace Framework.Core;

/// <summary>Tags a class for a manager; the manager keys the class by the attribute property named by <see cref="IndexName"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public class ManagerAttribute : Attribute
{
    public ManagerAttribute(int intTag)
    {
        IntTag = intTag;
    }

    public int IntTag { get; set; } = -1;

    /// <summary>Name of the public instance property whose value is the tagged class's key.</summary>
    public virtual string IndexName => nameof(IntTag);
}
