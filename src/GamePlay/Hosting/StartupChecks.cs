using Engine.Core;
using Framework.Log;
using GamePlay.Storage;

namespace GamePlay.Hosting;

/// <summary>
/// The start-up work that decides whether the game can run but needs no window: this run's log file, the data
/// folder's lock (held until the run ends), the data folder, the output files and the save file. Creating the window
/// takes longer than all of it together and leaves the main thread waiting on the window system, so the checks run on
/// a pool thread meanwhile; the window stays hidden until they are done, and one that fails closes the window unseen.
/// </summary>
internal sealed class StartupChecks : IDisposable
{
    private readonly Task<string?> _outcome;
    private RunLogFile? _logFile;
    private DataFolderLock? _folderLock;

    private StartupChecks(LaunchOptions options, string dataDirectory)
        // A thread of its own: the first task on the thread pool would have this thread set the pool up first.
        => _outcome = Task.Factory.StartNew(() => Run(options, dataDirectory), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static StartupChecks Start(LaunchOptions options, string dataDirectory) => new(options, dataDirectory);

    /// <summary>Waits for the checks: null when the game can run, else the one line that says why it cannot.</summary>
    public string? Failure => _outcome.GetAwaiter().GetResult();

    private string? Run(LaunchOptions options, string dataDirectory)
    {
        _logFile = OpenLogFile();
        // Before anything is written in the folder: a second copy must leave it as the running one keeps it.
        _folderLock = DataFolderLock.TryTake(dataDirectory, out var refusal);
        if (_folderLock == null) return refusal;
        if (DataFolder.Check(dataDirectory) is { } reason)
            return $"The data folder {dataDirectory} cannot be written: {reason}";
        if (options.ScreenshotPath != null && OutputFile.Check(options.ScreenshotPath, createFolder: false) is { } shotReason)
            return $"--screenshot '{options.ScreenshotPath}' cannot be written: {shotReason}.";
        if (options.DumpUiPath != null && OutputFile.Check(options.DumpUiPath, createFolder: true) is { } dumpReason)
            return $"--dump-ui '{options.DumpUiPath}' cannot be written: {dumpReason}.";
        try
        {
            Database.Check(Path.Combine(dataDirectory, Database.FileName));
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
        return null;
    }

    /// <summary>This run's log file; where its folder cannot be written the game runs without one and says so once.</summary>
    private static RunLogFile? OpenLogFile()
    {
        var folder = LogFolder.Resolve(Environment.GetEnvironmentVariable, GameLauncher.DataFolderName, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var file = RunLogFile.TryOpen(folder, DateTime.Now, out var failure);
        if (file == null) Console.Error.WriteLine(ConsoleText.Clean($"The log folder {folder} cannot be written ({failure}); this run keeps no log file."));
        return file;
    }

    /// <summary>
    /// Ends the run's hold on its folders once the checks are over (they may still be writing the log): the data
    /// folder is let go for the next copy and the log file is closed.
    /// </summary>
    public void Dispose()
    {
        ((Task)_outcome).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        _folderLock?.Dispose();
        _logFile?.Dispose();
    }
}
