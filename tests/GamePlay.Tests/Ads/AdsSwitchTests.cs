/*
 * Covers the on/off switch of the ads, what the static banner readings of AdsMgr report in each
 * state, where the SDK key may come from, and how a secret is masked. The switch is tested first
 * on the loaded settings alone and then in a running world, where off means that the manager and
 * its overlay are not created. The banner tests compare AdsMgr's reported height with the
 * overlay's real rectangle. The remaining tests use the shipped settings file and the source tree,
 * found by walking up from the test's folder.
 */
using Engine.Core;
using Engine.Platform;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads;

/// <summary>Turning the ad layer off, by the settings file or the environment, and the forms the SDK key is shown in.</summary>
public sealed class AdsSwitchTests
{
    /// <summary>
    /// Cuts the closing brace off the standard settings and appends the field and a new brace. The
    /// value goes in as raw JSON, so a caller can pass false, 0 or a quoted string.
    /// </summary>
    private static string WithEnabled(string value)
        => AdsWorld.Settings()[..^1] + $", \"enabled\": {value} }}";

    /// <summary>
    /// The variable beats the file: false in the file with 1 in the variable gives on. The file
    /// takes only JSON true or false, so 0 is an error there, while the variable accepts 0 and 1
    /// too. Other bad fields fall back to their default, but here the default is on, so a bad value
    /// turns the ads off instead.
    /// </summary>
    [Theory]
    [InlineData("false", null, false, null)]
    [InlineData("true", null, true, null)]
    [InlineData(null, "0", false, null)]
    [InlineData(null, "false", false, null)]
    [InlineData("false", "1", true, null)]
    [InlineData("\"no\"", null, false, "field 'enabled' has the value \"no\", which is not true or false; the ads are turned off.")]
    [InlineData("0", null, false, "field 'enabled' has the value 0, which is not true or false; the ads are turned off.")]
    [InlineData(null, "maybe", false, "Environment variable HUARONG_ADS_ENABLED has the value 'maybe', which is not 0, 1, false or true; the ads are turned off.")]
    public void The_switch_is_read_from_the_file_and_the_environment_and_a_wrong_value_turns_the_ads_off(string? fileValue, string? variable, bool enabled, string? error)
    {
        var json = fileValue == null ? AdsWorld.Settings() : WithEnabled(fileValue);
        using var w = new AdsWorld(settingsJson: json, start: false);
        // The world has already been built with the same settings text, so its own messages must
        // go before the errors are counted.
        w.Host.Loop.Console.Clear();

        var s = AdsSettings.Load(Application.StreamingAssetsPath, w.DataFolder, n => n == AdsSettings.EnabledVariable ? variable : null);

        Assert.Equal(enabled, s.Enabled);
        var errors = w.Console.Where(m => m.Type == LogType.Error).Select(m => m.Text).ToList();
        if (error == null)
        {
            Assert.Empty(errors);
            return;
        }
        var line = Assert.Single(errors);
        Assert.EndsWith(error, line, StringComparison.Ordinal);
        // Only errors from the file carry the file's path; an error from the variable names the
        // variable instead.
        if (fileValue != null) Assert.StartsWith($"Ad settings file '{Path.Combine(w.DataFolder, AdsSettings.FileName)}': ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_ads_off_the_ad_layer_stays_uninitialised_and_there_is_no_banner()
    {
        using var w = new AdsWorld(settingsJson: WithEnabled("false"));
        w.Host.StepSeconds(10f);

        Assert.Empty(w.Host.Loop.FindObjectsOfType<AdsMgr>());
        Assert.Empty(w.Host.Loop.FindObjectsOfType<MedioraOverlay>());
        // The static readings must answer without a manager, so callers can ask for the banner's
        // height when the ads are off; only Instance throws.
        Assert.False(AdsMgr.IsBannerShown);
        Assert.Equal(0, AdsMgr.BannerScreenHeight);
        Assert.Throws<InvalidOperationException>(() => AdsMgr.Instance);
        // Analytics does not depend on the switch and is still created.
        Assert.NotNull(AnalyticsMgr.Instance);
        Assert.Contains(w.Console, m => m.Text.EndsWith("the ads are off; no banner or full-window ad is shown.", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Console, m => m.Text.Contains("Mediora", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_ads_on_the_banner_is_reported_once_the_sdk_shows_it()
    {
        // With a delay of 2 seconds, the reading after 1 second falls before the SDK is ready and
        // the one after 2.5 seconds falls after it.
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(initDelay: 2f), width: 540, height: 960);
        w.Host.StepSeconds(1f);
        Assert.False(AdsMgr.IsBannerShown);
        Assert.Equal(0, AdsMgr.BannerScreenHeight);
        w.Host.StepSeconds(1.5f);
        Assert.True(AdsMgr.IsBannerShown);
        // The banner is 150 pixels high in a window 1080 wide, so at 540 it is half that, 75.
        Assert.Equal(75, AdsMgr.BannerScreenHeight, 0.01f);
        Assert.Equal(w.Sdk.Overlay.Banner.RectTransform.GetScreenRect().Height, AdsMgr.BannerScreenHeight, 0.01f);
        // The readings change at once, with no frame in between.
        w.Ads.HideBanner();
        Assert.False(AdsMgr.IsBannerShown);
        Assert.Equal(0, AdsMgr.BannerScreenHeight);
    }

    [Fact]
    public void On_a_window_narrower_than_the_banner_its_reported_height_is_the_shrunken_banners_on_the_resize_frame()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), width: 1080, height: 1920);
        w.StepUntilAdsReady();
        Assert.Equal(150, AdsMgr.BannerScreenHeight, 0.01f);

        w.Host.Backend.ScreenWidth = 360;
        w.Host.Backend.ScreenHeight = 1400;
        // Read after the window has changed but before a frame has run, so the height must be
        // worked out from the current window size and not from the last layout. The overlay's
        // rectangle is compared only after the step that lays it out again.
        var reported = AdsMgr.BannerScreenHeight;
        w.Host.Step();

        Assert.Equal(w.Sdk.Overlay.Banner.RectTransform.GetScreenRect().Height, reported, 0.01f);
        // A banner wider than the window shrinks to the window's width and keeps its shape: with
        // its ratio of 960 to 150, a width of 360 gives a height of 56.25.
        Assert.Equal(360f / MedioraOverlay.BannerSize.X * MedioraOverlay.BannerSize.Y, reported, 0.01f);
    }

    [Fact]
    public void The_SdkKey_comes_from_the_built_in_settings_and_without_them_the_ads_stay_off()
    {
        using var w = new AdsWorld(start: false);
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets", AdsSettings.FileName);
        Assert.Equal(shipped, Path.Combine(Application.StreamingAssetsPath, AdsSettings.FileName));
        Assert.True(AdsSettings.IsValidSdkKey(AdsSettings.Load(Application.StreamingAssetsPath, w.DataFolder, _ => null).SdkKey));
        // Looks into the source of AdsSettings itself, so that the shipped key cannot be written
        // into the code as a constant.
        var source = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "GamePlay", "Ads", "AdsSettings.cs"));
        Assert.DoesNotContain(AdsSettings.Load(Application.StreamingAssetsPath, w.DataFolder, _ => null).SdkKey, source, StringComparison.Ordinal);

        // An empty folder stands in for the shipped assets. The data folder has no ads file and no
        // variable is set, so no layer can supply a key.
        var empty = Directory.CreateTempSubdirectory("ads-no-built-in-").FullName;
        w.Host.Loop.Console.Clear();
        var s = AdsSettings.Load(empty, w.DataFolder, _ => null);

        Assert.False(s.Enabled);
        var line = Assert.Single(w.Console);
        Assert.Equal($"The built-in ad settings file '{Path.Combine(empty, AdsSettings.FileName)}' is missing; the ads stay off unless ads.json in the data folder or {AdsSettings.SdkKeyVariable} gives an SDK key.", line.Text);
        // This call deletes only an empty directory, so it would throw if loading had written
        // anything there.
        Directory.Delete(empty);
    }

    /// <summary>
    /// From 12 characters on, two are shown at each end; 11 or fewer are hidden completely, as four
    /// visible ones would give too much of a short secret away. The number of asterisks stays at
    /// eight whatever the length, and null and empty look the same.
    /// </summary>
    [Theory]
    [InlineData("Z9xf4GjsQTQleTbTB3xn9d9BgFm9t1459nV8yCNckV47J0XFxqZZVLu8lmObPwX9Ii8wrcnjBFbKrX9cRG0KHZ", "Z9********HZ")]
    [InlineData("abcdefghijklmnopq", "ab********pq")]
    [InlineData("abcdefghijkl", "ab********kl")]
    [InlineData("abcdefghijk", "********")]
    [InlineData("x", "********")]
    [InlineData("", "(empty)")]
    [InlineData(null, "(empty)")]
    public void The_mask_shows_at_most_two_characters_at_each_end_and_never_the_length(string? secret, string masked)
    {
        Assert.Equal(masked, SecretMask.Mask(secret));
        // The text for an empty secret is exempt because it is itself seven visible characters.
        Assert.True(masked.Count(c => c != '*') <= 4 || masked == "(empty)");
    }

    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file. Past the drive's root
    /// the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Huarong.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("The repository root (Huarong.slnx) is not above the test's folder.");
    }
}
