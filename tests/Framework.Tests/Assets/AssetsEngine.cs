namespace Framework.Tests.Assets;

/// <summary>The engine fixture over its own content folder, with a helper that writes content files.</summary>
internal sealed class AssetsEngine : EngineFixture
{
    public string Root => TempDir;

    public string ContentRoot => ContentDir;

    /// <summary>The texts of the errors and exceptions the engine console has received.</summary>
    public new IReadOnlyList<string> Errors => ErrorTexts;

    public void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
