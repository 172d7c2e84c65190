using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Framework.Log;

/// <summary>
/// The framework's one channel for messages, warnings, errors and failed assertions. Every line goes to the
/// console and, when <see cref="EnableSaveToFile"/> is on, to one log file per run under <see cref="LogFileDir"/>.
/// Callable from any thread; file lines from several threads are written whole and one after another.
/// </summary>
public static class Log
{
    private const string FolderName = "/DebugerLog/";

    // Serialises the open-and-write of file lines: worker threads and the main thread share the one writer.
    private static readonly object FileLock = new();
    private static string? s_logFileDir;

    // Set once a file line was refused (a full disk): every later line would be refused too, so none is tried.
    private static bool s_fileFailed;

    /// <summary>Lets messages and warnings through; errors and assertions ignore it.</summary>
    public static bool EnableLog { get; set; } = true;

    /// <summary>Switches file logging on.</summary>
    public static bool EnableSaveToFile { get; set; }

    /// <summary>Starts each line with the local time.</summary>
    public static bool EnableTime { get; set; } = true;

    /// <summary>After each file line, writes the current stack trace as well.</summary>
    public static bool EnableStack { get; set; } = true;

    /// <summary>Name of the current log file; set when the file is opened.</summary>
    public static string LogFileName { get; set; } = "";

    /// <summary>Put before every console line (not before file lines).</summary>
    public static string Prefix { get; set; } = "> ";

    /// <summary>The open log file, kept open for the rest of the run.</summary>
    public static TextWriter? LogFileWriter { get; set; }

    /// <summary>True: console lines go to the engine's console with their severity and context; false: to standard output.</summary>
    public static bool UseEngineConsole { get; set; } = true;

    /// <summary>Folder of the log file, ending in a slash. Empty until set or until the first file line picks the default.</summary>
    public static string LogFileDir
    {
        get => s_logFileDir ?? DefaultLogFileDir();
        set => s_logFileDir = value;
    }

    public static void Msg(SceneObject? context, string? tag, string? methodName, params object?[]? msgs)
    {
        if (!EnableLog) return;
        var text = GetLogText(tag, methodName, msgs);
        WriteConsole(LogType.Log, Prefix + text, context);
        LogToFile("[M]" + text, false);
    }

    public static void Warning(SceneObject? context, string? tag, string? methodName, params object?[]? msgs)
    {
        if (!EnableLog) return;
        var text = GetLogText(tag, methodName, msgs);
        WriteConsole(LogType.Warning, Prefix + text, context);
        LogToFile("[W]" + text, false);
    }

    public static void Error(SceneObject? context, string? tag, string? methodName, params object?[]? msgs)
    {
        var text = GetLogText(tag, methodName, msgs);
        WriteConsole(LogType.Error, Prefix + text, context);
        LogToFile("[E]" + text, false);
    }

    public static void Msg(params object?[]? msgs) => Msg(null, null, null, msgs);

    public static void Warning(params object?[]? msgs) => Warning(null, null, null, msgs);

    public static void Error(params object?[]? msgs) => Error(null, null, null, msgs);

    /// <summary>A false condition writes "[A]" and the message to the log file only, with the stack trace.</summary>
    public static void Assert(bool condition, string message, SceneObject? context = null)
    {
        if (condition) return;
        LogToFile("[A]" + message, true);
    }

    /// <summary>The text of a line: the time, "tag::method()--->" when both are given, and each part followed by a tab.</summary>
    public static string GetLogText(string? tag, string? methodName, params object?[]? msgs)
    {
        var sb = new StringBuilder();
        if (EnableTime) sb.Append(DateTime.Now.ToString("HH:mm:ss.fff")).Append(' ');
        if (!string.IsNullOrEmpty(tag) && !string.IsNullOrEmpty(methodName))
            sb.Append(tag).Append("::").Append(methodName).Append("()--->");
        if (msgs != null)
        {
            foreach (var m in msgs)
            {
                if (m != null) sb.Append(m);
                sb.Append('\t');
            }
        }
        return sb.ToString();
    }

    /// <summary>The log folder, created if needed; the empty string when it cannot be made.</summary>
    public static string CheckLogFileDir()
    {
        try
        {
            if (string.IsNullOrEmpty(s_logFileDir)) s_logFileDir = DefaultLogFileDir();
            var dir = s_logFileDir;
            if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e)
        {
            WriteConsole(LogType.Error, "Debugger::CheckLogFileDir() " + e.Message + Environment.NewLine + e.StackTrace, null);
            return "";
        }
    }

    /// <summary>A new log file name from the current local time, for example 2024_03_05T14_07_09.log.</summary>
    public static string GenLogFileName()
    {
        var stamp = DateTime.Now.ToString("s");
        return stamp.Replace("-", "_").Replace(":", "_").Replace(" ", "") + ".log";
    }

    /// <summary>Writes one file line (and the stack trace when asked), opening the run's file on first use. Never throws.</summary>
    public static void LogToFile(string message, bool enableStack)
    {
        if (!EnableSaveToFile) return;
        message = ConsoleText.Clean(message, keepLineBreaks: true);
        lock (FileLock)
        {
            if (s_fileFailed) return;
            if (LogFileWriter == null && !OpenLogFile()) return;
            var writer = LogFileWriter!;
            try
            {
                if ((enableStack || EnableStack) && UseEngineConsole)
                    writer.Write(message + Environment.NewLine + Environment.StackTrace + Environment.NewLine);
                else
                    writer.WriteLine(message);
            }
            catch (Exception e)
            {
                // A full disk or a vanished folder must not break the caller: it is said once, straight to the
                // console (a line of the log would come back here), and the file is given up for the run.
                s_fileFailed = true;
                LogFileWriter = null;
                Console.Error.WriteLine(ConsoleText.Clean($"The log file {LogFileDir}{LogFileName} cannot be written ({e.Message}); no more lines are written to it."));
                try
                {
                    writer.Dispose();
                }
                catch (IOException)
                {
                    // The refused lines cannot be flushed either; the file is closed all the same.
                }
            }
        }
    }

    /// <summary>Closes the log file and restores every switch to its default, so that each test starts from a clean logger.</summary>
    public static void Reset()
    {
        lock (FileLock)
        {
            LogFileWriter?.Dispose();
            LogFileWriter = null;
            LogFileName = "";
            s_logFileDir = null;
            s_fileFailed = false;
            EnableLog = true;
            EnableSaveToFile = false;
            EnableTime = true;
            EnableStack = true;
            Prefix = "> ";
            UseEngineConsole = true;
        }
    }

    private static bool OpenLogFile()
    {
        LogFileName = GenLogFileName();
        var dir = CheckLogFileDir();
        if (dir.Length == 0) return false;
        try
        {
            var stream = new FileStream(dir + LogFileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            LogFileWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e)
        {
            LogFileWriter = null;
            WriteConsole(LogType.Error, "Debugger::LogToFile() " + e.Message + Environment.NewLine + e.StackTrace, null);
            return false;
        }
    }

    private static string DefaultLogFileDir()
    {
        var root = UseEngineConsole && EngineLoop.HasCurrent ? Application.PersistentDataPath : AppContext.BaseDirectory;
        return root.TrimEnd('/', '\\') + FolderName;
    }

    private static void WriteConsole(LogType type, string line, SceneObject? context)
    {
        if (UseEngineConsole && EngineLoop.HasCurrent)
        {
            switch (type)
            {
                case LogType.Warning: Debug.LogWarning(line, context); break;
                case LogType.Error: Debug.LogError(line, context); break;
                default: Debug.Log(line, context); break;
            }
        }
        else
        {
            Console.Out.WriteLine(ConsoleText.Clean(line, keepLineBreaks: true));
        }
    }
}
