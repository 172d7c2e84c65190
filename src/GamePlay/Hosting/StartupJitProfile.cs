using System.Runtime;
using System.Runtime.CompilerServices;
using Engine.Platform;

namespace GamePlay.Hosting;

/// <summary>
/// Records which methods the game compiles while it starts, and on later starts has the runtime compile them on
/// spare cores ahead of their first call (multicore JIT). Without it the first menu frame waits for the compiler
/// for about a third of the start-up time. The profile is a machine cache, not the player's data: it lives in
/// the user's cache folder, also when the data folder is moved, and a start where that folder cannot be written
/// simply runs without it. The runtime ignores a profile that no longer matches the game's assemblies.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Set to "0" to start without the profile (to measure what it saves).</summary>
    public const string SwitchVariable = "HUARONG_JIT_PROFILE";

    public static void Start(string folderName)
    {
        // A natively compiled game has no JIT to profile, and no cache folder to make for it.
        if (!RuntimeFeature.IsDynamicCodeSupported || Environment.GetEnvironmentVariable(SwitchVariable) == "0") return;
        // Finding the folder and reading the profile take milliseconds the window need not wait for. The Release
        // build's own code is precompiled, so the main thread has little to compile before the profile is running.
        new Thread(() => StartHere(folderName)) { IsBackground = true, Name = "JIT profile" }.Start();
    }

    private static void StartHere(string folderName)
    {
        try
        {
            var folder = ApplicationState.DefaultCacheDirectory(folderName);
            // Without a home folder the path comes out relative; a cache is not worth a folder in the working directory.
            if (!Path.IsPathRooted(folder)) return;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only speed is lost.
        }
    }

    /// <summary>
    /// Ends the recording once the first frame is on screen and writes the profile on a pool thread. The profile is
    /// about starting: what a long session compiles later would only make the next start compile more ahead of time,
    /// and an exit that writes nothing is over sooner. Without a recording running this does nothing.
    /// </summary>
    public static void Finish()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => ProfileOptimization.StartProfile(null), null);
    }
}
