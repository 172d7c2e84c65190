/*
 * Checks that preferences written through one instance can be read by another over the same JSON
 * file, and that an unreadable file is set aside rather than lost. The tests work in the engine
 * fixture's data folder and construct new instances to force a fresh read.
 */
using Engine.Platform;
using Engine.Tests.Hosting;

namespace Engine.Tests.Platform;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private string PrefsFile => Path.Combine(_engine.DataDir, "prefs.json");

    [Fact]
    public void Values_persist_across_instances()
    {
        var prefs = PlayerPrefs.Current;
        prefs.SetInt("stage", 12);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "曹操");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // Nothing asks for a save before this, so the setters and the deletion must already have
        // reached the disk.
        var again = new PlayerPrefs(PrefsFile);

        Assert.Equal(12, again.GetInt("stage"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("曹操", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // "name" holds a string, so reading it as an integer gives the fallback, just as a missing
        // key does.
        Assert.Equal(-1, again.GetInt("name", -1));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// Truncated JSON, an empty file, and valid JSON whose root is not an object all count as
    /// damage.
    /// </summary>
    [Theory]
    [InlineData("{ \"stage\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_moved_aside_and_the_preferences_start_empty(string content)
    {
        Directory.CreateDirectory(_engine.DataDir);
        File.WriteAllText(PrefsFile, content);

        var prefs = new PlayerPrefs(PrefsFile);

        Assert.False(prefs.HasKey("stage"));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".damaged"));
        Assert.False(File.Exists(PrefsFile));
        Assert.Contains(PrefsFile, Assert.Single(_engine.Errors).Text);
        prefs.SetInt("stage", 4);
        Assert.Equal(4, new PlayerPrefs(PrefsFile).GetInt("stage"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(_engine.DataDir);
        File.WriteAllText(PrefsFile, "first damage");
        _ = new PlayerPrefs(PrefsFile);
        File.WriteAllText(PrefsFile, "second damage");
        _ = new PlayerPrefs(PrefsFile);

        // File listing order is not guaranteed, so the contents are sorted before comparing.
        var aside = Directory.GetFiles(_engine.DataDir, "prefs.json.damaged*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage", "second damage"], aside);
    }
}
