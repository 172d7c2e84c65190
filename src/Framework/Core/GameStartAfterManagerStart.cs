namespace Framework.Core;

/// <summary>Marks a start-up method that the boot step runs after the managers started.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameStartAfterManagerStart : Attribute;
