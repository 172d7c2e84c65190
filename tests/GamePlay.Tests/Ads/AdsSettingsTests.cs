/*
 * Checks how the ad settings are put together from three layers: the shipped file, an ads file in
 * the data folder and environment variables, each layer overriding the one before. A test builds
 * an AdsWorld for its temporary data folder and console, then calls Load itself and compares the
 * whole result with BuiltIn, so a field that changes by accident fails too. Where console lines
 * are counted, the console is cleared just before that call, because building the world may
 * already have logged. The last test follows the SDK key through a running game and looks for it
 * in the logs.
 */
using Engine.Core;
using Engine.Platform;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads;

public sealed class AdsSettingsTests
{
    /// <summary>
    /// Has the accepted form, 86 ASCII letters and digits. Its first and last two characters, Qk
    /// and Gh, are what the masked form shows, so the expected texts below depend on them.
    /// </summary>
    private const string Key = "Qk7Wm2Zr9Tx4Lp8Vn3Bc6Hd1Fs5Jg0Ya7Ue2Io9Pl4Kj8Mh3Nb6Gv1Cx5Dz0Sw7Aq2Er9Ty4Ui8Op3As6Df1Gh";

    /// <summary>The settings shipped with the game: its SDK key and every other value at its default.</summary>
    private static readonly AdsSettings BuiltIn = new() { SdkKey = BuiltInKey(), Source = "built-in" };

    private static AdsSettings Load(AdsWorld w, Func<string, string?> environment)
        => AdsSettings.Load(Application.StreamingAssetsPath, w.DataFolder, environment);

    /// <summary>
    /// Runs while the class's static fields are set up, so it builds the path from the test's own
    /// folder and needs no running engine. A missing file or property here fails the tests of the
    /// whole class. GetString returns an ordinary string, which stays valid after the document is
    /// disposed.
    /// </summary>
    private static string BuiltInKey()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets", AdsSettings.FileName)));
        return doc.RootElement.GetProperty("sdkKey").GetString()!;
    }

    [Fact]
    public void Without_file_or_variables_the_built_in_settings_hold_and_have_their_forms()
    {
        using var w = new AdsWorld();
        var s = Load(w, _ => null);
        Assert.Equal(BuiltIn, s);
        Assert.True(s.Enabled);
        Assert.True(AdsSettings.IsValidSdkKey(s.SdkKey));
        Assert.All([s.BannerAdUnitId, s.InterstitialAdUnitId, s.RewardedAdUnitId], id => Assert.True(AdsSettings.IsValidAdUnitId(id)));
        // The console is not cleared in this test, so errors logged while the world started would
        // count as well.
        Assert.DoesNotContain(w.Console, m => m.Type == LogType.Error);
    }

    [Fact]
    public void The_file_sets_values_and_variables_override_it()
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay plain
        // JSON.
        var json = $$"""
            { "sdkKey": "{{Key}}", "bannerAdUnitId": "00000000000000aa", "interstitialAdUnitId": "00000000000000bb",
              "mediora": { "initDelaySeconds": null, "loadFailureRate": 0.5, "seed": 3 }, "analyticsDependencyStatus": "UnavailableOther" }
            """;
        // The three units cover the three cases: the banner id is only in the file, the rewarded
        // id only in a variable, and the interstitial id in both, where the variable's cc must win
        // over the file's bb.
        var env = new Dictionary<string, string> { [AdsSettings.InterstitialVariable] = "00000000000000cc", [AdsSettings.RewardedVariable] = "00000000000000dd" };
        using var w = new AdsWorld(settingsJson: json);
        var s = Load(w, n => env.GetValueOrDefault(n));

        Assert.Equal(Key, s.SdkKey);
        Assert.Equal(("00000000000000aa", "00000000000000cc", "00000000000000dd"), (s.BannerAdUnitId, s.InterstitialAdUnitId, s.RewardedAdUnitId));
        // The comparison takes in the whole options value, so the options that the file leaves out
        // must still have their defaults. The explicit null for the delay is accepted as a value
        // and logs no error of its own here.
        Assert.Equal(new MedioraOptions { InitDelaySeconds = null, LoadFailureRate = 0.5, Seed = 3 }, s.Mediora);
        Assert.Equal(DependencyStatus.UnavailableOther, s.AnalyticsDependencyStatus);
    }

    /// <summary>
    /// Null content stands for a path that exists but cannot be read as a file. A file that is
    /// simply absent is no error, as the first test shows.
    /// </summary>
    [Theory]
    [InlineData("{ \"sdkKey\": ", "is not valid JSON")]
    [InlineData("[1, 2]", "holds a JSON Array, not an object")]
    [InlineData(null, "cannot be read")]
    public void An_unreadable_or_malformed_file_gives_one_line_and_the_defaults(string? content, string fragment)
    {
        using var w = new AdsWorld(start: false);
        var path = Path.Combine(w.DataFolder, AdsSettings.FileName);
        // A directory with the file's name makes the read fail without any change to permissions.
        if (content == null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);
        w.Host.Loop.Console.Clear();

        var s = Load(w, _ => null);

        Assert.Equal(BuiltIn, s);
        var line = Assert.Single(w.Console);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains($"'{path}' {fragment}", line.Text, StringComparison.Ordinal);
        Assert.EndsWith("the built-in ad settings are used.", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_bad_field_is_named_with_its_value_and_keeps_its_default()
    {
        // Keeps the length at 86 and breaks only the character rule: the last letter becomes an
        // exclamation mark, so the masked value must end in G!.
        var badKey = Key[..85] + "!";
        // Good and bad fields are mixed, also inside the nested object, to show that one bad field
        // does not discard its neighbours. The status "3" is refused although .NET's enum parsing
        // would take a number in a string.
        var json = $$"""
            { "sdkKey": "{{badKey}}", "bannerAdUnitId": "00000000000000AA", "rewardedAdUnitId": 42, "interstitialAdUnitId": "00000000000000bb",
              "mediora": { "loadFailureRate": 1.5, "seed": "x", "loadLatencySeconds": 0.25 }, "analyticsDependencyStatus": "3", "colour": 1 }
            """;
        using var w = new AdsWorld(settingsJson: json, start: false);
        w.Host.Loop.Console.Clear();

        var s = Load(w, _ => null);

        // Source is copied from the result because it differs from the built-in one and is not
        // what this test checks.
        Assert.Equal(BuiltIn with { InterstitialAdUnitId = "00000000000000bb", Mediora = new MedioraOptions { LoadLatencySeconds = 0.25f }, Source = s.Source }, s);
        var lines = w.Console.Select(m => m.Text).ToList();
        // Six bad values and one unknown field give seven lines; the two good fields,
        // interstitialAdUnitId and loadLatencySeconds, add none.
        Assert.Equal(7, lines.Count);
        Assert.All(lines, l => Assert.StartsWith($"Ad settings file '{Path.Combine(w.DataFolder, AdsSettings.FileName)}': ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains($"field 'sdkKey' has the value \"Qk********{badKey[^2..]}\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'bannerAdUnitId' has the value \"00000000000000AA\", which is not 16 lowercase hexadecimal digits", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'rewardedAdUnitId' has the value 42", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'mediora.loadFailureRate' has the value 1.5, which is not a share from 0 to 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'mediora.seed' has the value \"x\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("field 'analyticsDependencyStatus' has the value \"3\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'colour' is not a known field; it is ignored.", StringComparison.Ordinal));
        // Searching for the first 80 characters also catches a line that prints the key cut short.
        Assert.DoesNotContain(lines, l => l.Contains(badKey[..80], StringComparison.Ordinal));
    }

    [Fact]
    public void An_invalid_variable_is_named_masked_and_ignored()
    {
        // The key is one character too long, 87 instead of 86, so its mask ends in hx. The banner
        // id is wrong in both length and letters.
        var env = new Dictionary<string, string> { [AdsSettings.SdkKeyVariable] = Key + "x", [AdsSettings.BannerVariable] = "xyz" };
        using var w = new AdsWorld(start: false);
        w.Host.Loop.Console.Clear();

        var s = Load(w, n => env.GetValueOrDefault(n));

        Assert.Equal(BuiltIn, s);
        // Compares the sequence, so the order counts: the key's line comes before the banner's.
        // Only the key is masked; a bad unit id is printed in full.
        Assert.Equal(
            [
                $"Environment variable {AdsSettings.SdkKeyVariable} has the value 'Qk********hx', which is not 86 ASCII letters and digits; it is ignored.",
                $"Environment variable {AdsSettings.BannerVariable} has the value 'xyz', which is not 16 lowercase hexadecimal digits; it is ignored.",
            ],
            w.Console.Select(m => m.Text));
    }

    [Fact]
    public void The_SdkKey_never_appears_in_the_console_nor_in_the_analytics_file()
    {
        var env = new Dictionary<string, string> { [AdsSettings.SdkKeyVariable] = Key };
        // The key comes from the variable alone, since the settings text holds none. The same
        // function goes to the game's own start-up, so this covers the real path and not a
        // separate call to Load.
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), environment: n => env.GetValueOrDefault(n));
        w.StepUntilAdsReady();
        w.StepUntilReal(() => w.Analytics.initialized, "the dependency check");
        w.Host.StepSeconds(31f);
        w.Ads.ShowInterstitial();
        w.Host.Step();

        // Proves that the key did reach the ad layer; without this the searches below could pass
        // because it was never used.
        Assert.Equal(Key, w.Mediation.SdkKey);
        Assert.Contains(w.Console, m => m.Text.Contains("SDK key Qk********Gh", StringComparison.Ordinal));
        // A prefix of 12 characters is enough to find a shortened key, and it is longer than the
        // two leading characters the mask may show.
        Assert.DoesNotContain(w.Console, m => m.Text.Contains(Key[..12], StringComparison.Ordinal));
        Assert.DoesNotContain(w.Sdk.History, e => (e.Detail ?? "").Contains(Key[..12], StringComparison.Ordinal));
        // Reading the file throws if it does not exist, so the check cannot pass just because
        // nothing was recorded.
        Assert.DoesNotContain(Key[..12], File.ReadAllText(w.AnalyticsFile), StringComparison.Ordinal);
    }
}
