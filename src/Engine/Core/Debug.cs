using Engine.Hosting;

namespace Engine.Core;

/// <summary>
/// The engine's console: messages, warnings and errors, each with an optional context object. Lines go
/// to standard output (messages) or standard error (warnings, errors), and the running engine keeps them
/// so that tests can read what was reported.
/// </summary>
public static class Debug
{
    public static void Log(object? message, object? context = null) => Write(LogType.Log, message, context);

    public static void LogWarning(object? message, object? context = null) => Write(LogType.Warning, message, context);

    public static void LogError(object? message, object? context = null) => Write(LogType.Error, message, context);

    public static void LogException(Exception exception, object? context = null) => Write(LogType.Exception, exception.ToString(), context);

    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args), null);

    /// <summary>
    /// The least severe line the process's console shows (every line is still kept and raised through
    /// <see cref="MessageLogged"/>). <see cref="LogType.Log"/>, the default, shows everything; a game sets
    /// <see cref="LogType.Warning"/> to keep its console quiet.
    /// </summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    /// <summary>Raised on the writing thread for every line, after it is stored.</summary>
    public static event Action<ConsoleMessage>? MessageLogged;

    /// <summary>Drops every listener and shows every level again, so that a test that failed before undoing its changes leaves none behind.</summary>
    internal static void ResetForTests()
    {
        MessageLogged = null;
        ConsoleLevel = LogType.Log;
    }

    private static int Severity(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static void Write(LogType type, object? message, object? context)
    {
        // Whatever a line quotes from outside reaches the terminal and the listeners (the run's log) escaped.
        var text = ConsoleText.Clean(message?.ToString() ?? "Null", keepLineBreaks: true);
        var entry = new ConsoleMessage(type, text, context);
        if (EngineLoop.TryGetCurrent(out var loop)) loop.Console.Add(entry);
        var ctx = context switch
        {
            null => "",
            SceneObject o => $" [{ConsoleText.Clean(o.Name)}]",
            Component c when !c.IsDestroyed => $" [{ConsoleText.Clean(c.Name)}]",
            _ => $" [{ConsoleText.Clean(context.ToString() ?? "")}]",
        };
        var line = type switch
        {
            LogType.Log => text + ctx,
            LogType.Warning => "Warning: " + text + ctx,
            _ => "Error: " + text + ctx,
        };
        if (Severity(type) >= Severity(ConsoleLevel))
        {
            if (type == LogType.Log) System.Console.Out.WriteLine(line);
            else System.Console.Error.WriteLine(line);
        }
        MessageLogged?.Invoke(entry);
    }
}
