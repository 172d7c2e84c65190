using System.Diagnostics;

namespace GamePlay.Tests.Support;

/// <summary>
/// Runs the game's executable as a process of its own, without a display, so the checks it makes before opening its
/// window can be watched from outside: exit code and what it wrote.
/// </summary>
internal static class GameProcess
{
    /// <summary>
    /// Runs the game with <paramref name="args"/>. With <paramref name="boundByPermissions"/> the process may not
    /// bypass file permissions: as root, whom they do not bind, it runs without the capabilities that let root read and
    /// write any file, so a file or folder made unreadable or read-only really is so for it.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, bool boundByPermissions = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, boundByPermissions, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within 60 s; it wrote: {errors.Result}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Starts the game as <see cref="Run"/> does and returns at once, its output and errors redirected for the caller
    /// to read; a DISPLAY in <paramref name="environment"/> lets it open its window there.
    /// </summary>
    public static Process Start(IEnumerable<string> args, bool boundByPermissions = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "GamePlay.dll");
        var asRoot = Environment.UserName == "root";
        var start = new ProcessStartInfo(boundByPermissions && asRoot ? "setpriv" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (boundByPermissions && asRoot)
        {
            foreach (var arg in (string[])["--bounding-set=-dac_override,-dac_read_search", "--", DotnetHost()]) start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(game);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // No display unless the caller names one: a start that got past its checks would fail on the window with a
        // line of another kind.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("HUARONG_DATA_DIR");
        start.Environment.Remove("HUARONG_PLATFORM");
        start.Environment["HUARONG_JIT_PROFILE"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        return Process.Start(start)!;
    }

    /// <summary>The dotnet host these tests run on, to start the game and the writer with the same runtime.</summary>
    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
