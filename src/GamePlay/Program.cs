/*
 * Runs the game through GameLauncher, whose result becomes the process's exit code.
 */
using System.Diagnostics;
using GamePlay.Hosting;

namespace GamePlay;

public static class Program
{
    public static int Main(string[] args)
    {
        // Taken first, so time counted from it includes StartupJitProfile.Start.
        var started = Stopwatch.GetTimestamp();
        StartupJitProfile.Start(GameLauncher.DataFolderName);
        return GameLauncher.Run(args, started);
    }
}
