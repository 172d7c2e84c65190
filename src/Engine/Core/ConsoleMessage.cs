namespace Engine.Core;

/// <summary>One line of the engine console.</summary>
public sealed record ConsoleMessage(LogType Type, string Text, object? Context);
