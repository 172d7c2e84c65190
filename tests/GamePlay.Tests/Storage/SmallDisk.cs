using System.Diagnostics;

namespace GamePlay.Tests.Storage;

/// <summary>
/// A real, small file system (a tmpfs of a few hundred kilobytes) mounted on a folder of its own, which a filler file
/// can fill to the last block so that the next write really fails with "no space left". Mounting needs root, as the
/// tests run in CI; elsewhere the test fails saying so rather than pass without a full disk.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private const int SizeKiB = 512;

    private SmallDisk(string folder) => Folder = folder;

    /// <summary>The mounted folder.</summary>
    public string Folder { get; }

    private string Filler => Path.Combine(Folder, "filler");

    public static SmallDisk Mount()
    {
        var folder = Directory.CreateTempSubdirectory("huarong-disk-").FullName;
        var (code, errors) = Run("mount", "-t", "tmpfs", "-o", $"size={SizeKiB}k", "tmpfs", folder);
        if (code != 0)
        {
            Directory.Delete(folder);
            Assert.Fail($"A tmpfs cannot be mounted here ({errors.Trim()}); the full-disk case needs one, and root to mount it.");
        }
        return new SmallDisk(folder);
    }

    /// <summary>Writes the filler until the file system has no free block left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
        }
        Assert.True(new DriveInfo(Folder).AvailableFreeSpace < 4096, "the small disk still has room after filling");
    }

    /// <summary>Removes the filler, so the disk has room again.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static (int Code, string Errors) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, errors);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
