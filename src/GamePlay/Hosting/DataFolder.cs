namespace GamePlay.Hosting;

/// <summary>Makes sure the save data folder exists and takes writes before anything is saved there.</summary>
internal static class DataFolder
{
    /// <summary>Returns null when the folder is usable, else the reason it is not.</summary>
    public static string? Check(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }
}
