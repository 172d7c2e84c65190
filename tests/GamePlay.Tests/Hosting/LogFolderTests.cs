/*
 * Checks how the log folder is resolved from environment values and a home folder, and what turns
 * verbose logging on. Both calls read the environment through a lookup delegate, so each case
 * supplies its own values instead of changing those of the test process.
 */
using GamePlay.Hosting;

namespace GamePlay.Tests.Hosting;

public sealed class LogFolderTests
{
    [Theory]
    [InlineData("/tmp/chosen", null, "/tmp/chosen")]
    [InlineData(null, "/var/state", "/var/state/Huarong/logs")]
    [InlineData(null, null, "/home/p/.local/state/Huarong/logs")]
    [InlineData(null, "relative/state", "/home/p/.local/state/Huarong/logs")]
    public void The_log_folder_follows_the_environment_and_the_platform_state_folder(string? chosen, string? xdgState, string expected)
    {
        // The expected paths follow Linux rules; on other systems each case returns here and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { [LogFolder.Variable] = chosen, ["XDG_STATE_HOME"] = xdgState };
        Assert.Equal(expected, LogFolder.Resolve(n => env.GetValueOrDefault(n), "Huarong", "/home/p"));
    }

    [Theory]
    [InlineData(new[] { "--verbose" }, null, true)]
    [InlineData(new string[0], "debug", true)]
    [InlineData(new string[0], "DEBUG", true)]
    [InlineData(new string[0], null, false)]
    [InlineData(new string[0], "info", false)]
    public void Verbose_comes_from_the_option_or_HUARONG_LOG_debug(string[] args, string? level, bool verbose)
        => Assert.Equal(verbose, LaunchOptions.Parse(args, n => n == LaunchOptions.LogVariable ? level : null).Verbose);
}
