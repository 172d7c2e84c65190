namespace Framework.Core;

/// <summary>Marks a start-up method that the boot step runs before the managers start.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameStartAttribute : Attribute;
