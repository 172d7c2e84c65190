/*
 * Checks folder searching, streamed copying and path trimming in FileHelper against real files.
 * The constructor builds a small tree three folders deep under the temp directory, the tests read
 * it or add to it, and Dispose deletes it with everything inside. The two search forms differ in
 * how they apply the pattern and how they treat a missing folder, and the tests pin both
 * differences.
 */
using Framework.Util;

namespace Framework.Tests.Util;

public sealed class FileHelperTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps tests from sharing a folder or meeting leftovers of an
    /// earlier run.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fw-util-" + Guid.NewGuid().ToString("N"));

    public FileHelperTests()
    {
        foreach (var file in new[] { "top.txt", "top.bin", "sub/mid.txt", "sub/mid.bin", "sub/deep/low.txt", "sub/deep/low.dat" })
        {
            var path = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Turns a full path into one relative to the root with forward slashes, so the expected values
    /// hold on Windows and Unix alike.
    /// </summary>
    private string Rel(string full) => Path.GetRelativePath(_root, full).Replace('\\', '/');

    [Fact]
    public void Action_form_applies_the_pattern_only_to_the_top_folder()
    {
        var seen = new List<string>();
        FileHelper.DeepSearchDirFiles(_root, f => seen.Add(Rel(f.FullName)), "*.txt");
        // Only top.bin is filtered out: the .bin and .dat files in subfolders are still reported.
        // Sorting removes any dependence on the order the file system lists entries.
        Assert.Equal(["sub/deep/low.dat", "sub/deep/low.txt", "sub/mid.bin", "sub/mid.txt", "top.txt"], seen.Order());
    }

    [Fact]
    public void List_form_applies_the_pattern_at_every_depth()
    {
        // The list starts with an entry to show that results are appended to the caller's list and
        // do not replace it.
        var names = new List<string> { "kept" };
        FileHelper.DeepSearchDirFiles(_root, ref names, "*.txt");
        Assert.Equal("kept", names[0]);
        Assert.Equal(["sub/deep/low.txt", "sub/mid.txt", "top.txt"], names.Skip(1).Select(Rel).Order());
        Assert.All(names.Skip(1), n => Assert.True(Path.IsPathFullyQualified(n)));
    }

    [Fact]
    public void A_missing_folder_is_skipped_by_the_action_form_and_fails_the_list_form()
    {
        var missing = Path.Combine(_root, "nope");
        var calls = 0;
        FileHelper.DeepSearchDirFiles(missing, _ => calls++, "*");
        Assert.Equal(0, calls);
        var names = new List<string>();
        Assert.Throws<DirectoryNotFoundException>(() => FileHelper.DeepSearchDirFiles(missing, ref names, "*"));
    }

    [Fact]
    public void CopyFileStreaming_copies_across_chunks_and_truncates_the_destination()
    {
        // 65,553 bytes are two blocks of 32,768 and a tail of 17, so a copy that drops or pads the
        // partial last block fails.
        var data = new byte[32768 * 2 + 17];
        new Random(7).NextBytes(data);
        var from = Path.Combine(_root, "big.bin");
        var to = Path.Combine(_root, "copy.bin");
        File.WriteAllBytes(from, data);
        // The old destination is 1,000 bytes longer than the source; unless it is truncated, those
        // bytes would remain at the end.
        File.WriteAllBytes(to, new byte[data.Length + 1000]);

        FileHelper.CopyFileStreaming(from, to);

        Assert.Equal(data, File.ReadAllBytes(to));
    }

    /// <summary>
    /// Only one separator goes, so a/b//c keeps a slash, and only the leading match goes, so the
    /// second x/ in x/a/x/b stays.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a/b", "c")]
    [InlineData("a\\b\\c", "a\\b", "c")]
    [InlineData("/root/x/y.txt", "/root/", "x/y.txt")]
    [InlineData("a/b//c", "a/b", "/c")]
    [InlineData("x/a/x/b", "x/", "a/b")]
    public void GetRelativePath_removes_the_folder_and_one_leading_separator(string current, string from, string expected)
        => Assert.Equal(expected, FileHelper.GetRelativePath(current, from));

    [Fact]
    public void GetRelativePath_errors()
    {
        var e = Assert.Throws<ArgumentException>(() => FileHelper.GetRelativePath("a/b/c", "q/r"));
        Assert.Equal("路径出错 a/b/c   q/r", e.Message);
        // With both arguments empty the error names fromDirectory, so that argument is checked
        // first.
        Assert.Equal("fromDirectory", Assert.Throws<ArgumentNullException>(() => FileHelper.GetRelativePath("", "")).ParamName);
        Assert.Equal("currentPath", Assert.Throws<ArgumentNullException>(() => FileHelper.GetRelativePath("", "a")).ParamName);
    }
}
