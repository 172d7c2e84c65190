namespace Framework.Util;

/// <summary>Marks a member that reads its owner from text.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class FromStringAttribute : Attribute
{
}
