using System.Collections.Concurrent;

namespace Framework.Assets.Net;

/// <summary>
/// The targets being downloaded in this process, by real path. Downloads of one target take turns: each streams
/// into the target's one temporary file and then replaces the target whole, so two at once would spoil each other.
/// A claim is taken by a download's coroutine on the main thread and given back by its sink when the sink has
/// made its last change to the disk, on whichever thread that happens. The table holds only downloads in flight
/// and empties itself as each one ends, so there is nothing to reset between runs.
/// </summary>
internal static class DownloadTargets
{
    private static readonly ConcurrentDictionary<string, byte> Busy = new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    /// <summary>The key under which <paramref name="target"/> is claimed.</summary>
    public static string Key(FileInfo target) => DownloadUrl.RealPath(target.FullName);

    public static bool TryClaim(string key) => Busy.TryAdd(key, 0);

    public static void Release(string key) => Busy.TryRemove(key, out _);
}
