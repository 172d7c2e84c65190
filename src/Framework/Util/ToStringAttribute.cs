namespace Framework.Util;

/// <summary>Marks a member that writes its owner as text.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class ToStringAttribute : Attribute
{
}
