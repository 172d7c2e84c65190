/*
 * Checks the ad manager from its public calls down to the simulated ad SDK: the gap between
 * interstitials, load retries, initialisation, the banner, reward callbacks and the events
 * reported to analytics. Each test builds an AdsWorld with chosen delays and failure rates and
 * moves its clock by stepping the host. Results are read from the SDK's timed event record, the
 * console lines and the managers' own state. Calls made directly on the mediation or the SDK
 * bypass the manager's gap where a test needs that.
 */
using Engine.Core;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads;

public sealed class AdsMgrTests
{
    [Fact]
    public void Interstitial_gap_of_30_seconds_counts_from_start_up_and_from_each_request()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        w.StepUntilAdsReady();
        var id = w.Mediation.interstitialAdUnitId;
        // The starting timestamp counts as a previous show, which is why the first interstitial is
        // held back too.
        var constructed = w.Ads.lastInterstitialShowTime;

        // Moves the clock to 10 seconds after start-up, whatever loading the ads took. The request
        // is refused, and the timestamp must stay put, or repeated early requests would keep
        // pushing the gap back.
        w.Host.StepSeconds(10f - Time.RealtimeSinceStartup);
        w.Ads.ShowInterstitial();
        Assert.Empty(w.Times(MedioraEventKind.ShowRequested, id));
        Assert.Equal(constructed, w.Ads.lastInterstitialShowTime);

        // About 30.1 seconds after start-up, just past the gap, so this request goes through and
        // stamps the current time.
        w.Host.StepSeconds(20.1f);
        w.Ads.ShowInterstitial();
        Assert.Single(w.Times(MedioraEventKind.ShowRequested, id));
        Assert.Equal(w.Ads.Now, w.Ads.lastInterstitialShowTime);
        // The display is reported after a frame has run, and the ad is closed only once that has
        // been seen.
        w.Host.Step();
        Assert.True(w.Sdk.CurrentAd is { DisplayReported: true });
        w.Sdk.CloseCurrentAd();
        // A new ad is loaded before the next attempt, so that a refusal can only come from the
        // gap.
        w.Host.StepUntil(() => w.Sdk.IsInterstitialReady(id), what: "interstitial reloaded");

        var sinceRequest = (float)(w.Ads.Now - w.Ads.lastInterstitialShowTime).TotalSeconds;
        // Measures from the last request, not from the closing of the ad, and stops half a second
        // short of the gap.
        w.Host.StepSeconds(29.5f - sinceRequest);
        w.Ads.ShowInterstitial();
        Assert.Single(w.Times(MedioraEventKind.ShowRequested, id));

        w.Host.StepSeconds(60.5f);
        w.Ads.ShowInterstitial();
        Assert.Equal(2, w.Times(MedioraEventKind.ShowRequested, id).Count);
    }

    [Fact]
    public void Interstitial_request_restarts_the_gap_even_when_nothing_was_loaded()
    {
        // With a load failure rate of 1 no interstitial becomes ready, so the requests below have
        // nothing to show.
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(loadFailureRate: 1));
        w.Host.StepSeconds(31f);
        Assert.False(w.Sdk.IsInterstitialReady(w.Mediation.interstitialAdUnitId));

        w.Ads.ShowInterstitial();
        var requested = w.Ads.lastInterstitialShowTime;
        Assert.Equal(w.Ads.Now, requested);
        w.Host.StepSeconds(29f);
        w.Ads.ShowInterstitial();
        // The request at 29 seconds is refused because the empty one before it restarted the gap;
        // an unchanged timestamp is the sign of that.
        Assert.Equal(requested, w.Ads.lastInterstitialShowTime);
        Assert.Null(w.Sdk.CurrentAd);
    }

    [Fact]
    public void Consecutive_load_failures_back_off_up_to_64_seconds_and_a_success_resets_the_delay()
    {
        // Without delay or latency, the time from a failure to the next load is the back-off
        // alone.
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(initDelay: 0, loadLatency: 0, loadFailureRate: 1));
        // Longer frames cut the number of steps over these minutes of simulated time, at the price
        // of coarser timing, which AssertGaps allows for.
        w.Host.FrameDelta = 0.05f;
        w.Host.StepUntil(() => w.Mediation.initSuccess, what: "initialised");
        var inter = w.Mediation.interstitialAdUnitId;
        var rewarded = w.Mediation.rewardUnitId;
        // The seventh failure comes after waits of 2 + 4 + 8 + 16 + 32 + 64 = 126 seconds, well
        // inside the limit of 300. The eighth load follows 64 seconds later.
        w.Host.StepUntil(() => w.Mediation.retryAttempt == 7, 300f, "seven interstitial failures");
        w.Host.StepUntil(() => w.Times(MedioraEventKind.LoadRequested, inter).Count == 8, 100f, "the eighth interstitial load");

        // The delay doubles with each failure in a row and stops growing at 64, so the seventh
        // equals the sixth.
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        // The first load is skipped because no failure came before it; after that, load i answers
        // failure i.
        AssertGaps(expected, w.Times(MedioraEventKind.LoadFailed, inter), w.Times(MedioraEventKind.LoadRequested, inter).Skip(1).ToList());
        // One gap fewer is compared for the rewarded unit, since the waits above follow the
        // interstitial unit alone.
        AssertGaps(expected[..6], w.Times(MedioraEventKind.LoadFailed, rewarded), w.Times(MedioraEventKind.LoadRequested, rewarded).Skip(1).ToList());

        // The options are replaced while the SDK runs, so the load that is already scheduled is
        // the one that succeeds.
        w.Sdk.Options = w.Sdk.Options with { LoadFailureRate = 0 };
        w.Host.StepUntil(() => w.Sdk.IsInterstitialReady(inter), 100f, "an interstitial load success");
        Assert.Equal(0, w.Mediation.retryAttempt);

        w.Sdk.Options = w.Sdk.Options with { LoadFailureRate = 1 };
        // Shown directly through the SDK to avoid the gap. Closing it starts a load, which fails
        // under the new options and begins a new series of failures.
        w.Sdk.ShowInterstitial(inter);
        w.Host.Step();
        w.Sdk.CloseCurrentAd();
        w.Host.StepUntil(() => w.Mediation.retryAttempt == 1, what: "a failure after the success");
        var failedAt = w.Times(MedioraEventKind.LoadFailed, inter)[^1];
        var loadsBefore = w.Times(MedioraEventKind.LoadRequested, inter).Count;
        w.Host.StepUntil(() => w.Times(MedioraEventKind.LoadRequested, inter).Count > loadsBefore, 10f, "the reload");
        // Back to 2 seconds: without the reset on success, the wait would still be 64.
        Assert.Equal(2, w.Times(MedioraEventKind.LoadRequested, inter)[^1] - failedAt, 1);
        Assert.Contains(w.Console, m => m.Text.StartsWith("InterstitialLoadFailed\nErrorInfo {", StringComparison.Ordinal));
        Assert.Contains(w.Console, m => m.Text.StartsWith("RewardedAdLoadFailed\nErrorInfo {", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs each failure with the load that follows it, by position. The tolerance of 0.11 seconds
    /// covers two frames of 0.05, as both times fall on frame borders.
    /// </summary>
    private static void AssertGaps(double[] expected, List<float> failures, List<float> reloads)
    {
        Assert.True(failures.Count >= expected.Length && reloads.Count >= expected.Length, $"{failures.Count} failures, {reloads.Count} reloads");
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(reloads[i] - failures[i] - expected[i]) < 0.11, $"reload {i + 1} came {reloads[i] - failures[i]} s after its failure, not {expected[i]} s");
    }

    /// <summary>
    /// Without a delay value the SDK does not finish initialising and the requests stop at ten.
    /// With 12 seconds they fall at 0, 5 and 10 seconds from the first, and initialisation ends
    /// before a fourth is due.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData(12f, 3)]
    public void Initialisation_is_requested_every_5_seconds_at_most_10_times(float? initDelay, int expectedRequests)
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(initDelay: initDelay));
        // Ten requests span only 45 seconds, so 120 leaves ample room for an eleventh to appear if
        // the limit failed.
        w.Host.StepSeconds(120f);

        var requests = w.Times(MedioraEventKind.InitializeRequested);
        Assert.Equal(expectedRequests, requests.Count);
        for (var i = 1; i < requests.Count; i++) Assert.Equal(5, requests[i] - requests[i - 1], 1);
        Assert.Equal(initDelay != null, w.Mediation.initSuccess);
        Assert.Equal(initDelay != null, w.Sdk.Banner is { IsVisible: true });
        if (initDelay == null)
        {
            Assert.Equal(10, w.Mediation.initTimes);
            // Before initialisation both kinds of show request are dropped without reaching the
            // SDK.
            w.Ads.ShowInterstitial();
            w.Ads.ShowVideo(() => Assert.Fail("no video can play"), "hint", ("k", "v"));
            Assert.Empty(w.Times(MedioraEventKind.ShowRequested));
        }
    }

    [Fact]
    public void Start_up_shows_the_grey_bottom_banner_once_the_sdk_is_initialised()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(initDelay: 2f));
        // Halfway through the initialisation delay there is no banner yet, while the debugger is
        // already shown and so does not wait for it.
        w.Host.StepSeconds(1f);
        Assert.Null(w.Sdk.Banner);
        Assert.True(w.Sdk.IsDebuggerShown);
        w.Host.StepSeconds(1.5f);

        var banner = w.Sdk.Banner!;
        Assert.True(banner.IsVisible);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), banner.BackgroundColor);
        Assert.Equal("false", banner.ExtraParameters["adaptive_banner"]);
        Assert.Equal(w.Mediation.bannerAdUnitId, banner.AdUnitId);
        var lines = w.Console.Select(m => m.Text).ToList();
        var initialised = lines.IndexOf("Mediora SDK Initialized");
        Assert.True(initialised >= 0);
        // The video loading line directly follows the initialisation line, which fixes the order
        // of the start-up steps.
        Assert.Equal("开始加载视频", lines[initialised + 1]);

        w.Ads.HideBanner();
        Assert.False(banner.IsVisible);
        w.Ads.ShowBanner();
        // The same banner object is hidden and shown again, so it keeps its settings.
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void Reward_callback_runs_once_on_the_frame_after_the_reward()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(rewardCountdown: 3f));
        w.StepUntilAdsReady();
        var rewardFrame = -1;
        // Notes the frame in which the SDK grants the reward, for comparison with the frame in
        // which the callback runs.
        w.Sdk.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => rewardFrame = Time.FrameCount;
        var runs = new List<int>();

        w.Ads.ShowVideo(() => runs.Add(Time.FrameCount), "hint", ("from", "stage"));
        Assert.Equal("hint", w.Mediation.rewardPosition);
        Assert.Equal(("from", "stage"), w.Mediation.para);
        // Just short of the 3 second countdown: no reward has been given and the ad cannot be
        // closed.
        w.Host.StepSeconds(2.9f);
        Assert.Equal(-1, rewardFrame);
        Assert.False(w.Sdk.CurrentAd!.CanClose);
        w.Host.StepUntil(() => rewardFrame > 0, what: "the reward");

        // In the frame of the reward the callback is only stored in rewardAction. The next frame
        // runs it and clears the field.
        Assert.Empty(runs);
        Assert.NotNull(w.Ads.rewardAction);
        // Five frames instead of one, so that a callback run again in a later frame would be
        // caught.
        w.Host.Step(5);
        Assert.Equal([rewardFrame + 1], runs);
        Assert.Null(w.Ads.rewardAction);

        Assert.True(w.Sdk.CurrentAd!.CanClose);
        w.Sdk.CloseCurrentAd();
        w.Host.StepUntil(() => w.Mediation.VideoReady, what: "the next video");
        // Closing the ad and loading the next video must not pay the reward a second time.
        Assert.Single(runs);
    }

    [Fact]
    public void ShowVideo_without_a_ready_video_changes_nothing()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(loadFailureRate: 1));
        w.Host.StepSeconds(2f);
        Assert.True(w.Mediation.initSuccess);

        w.Ads.ShowVideo(() => Assert.Fail("no video was ready"), "hint", ("k", "v"));
        // The callback, placement and parameter are left unset, so a refused request leaves
        // nothing behind for a later video to use.
        Assert.Null(w.Mediation.onRewarded);
        Assert.Null(w.Mediation.rewardPosition);
        Assert.Equal(default, w.Mediation.para);
        Assert.Empty(w.Times(MedioraEventKind.ShowRequested));
    }

    [Fact]
    public void Ad_events_carry_the_last_reward_placement_and_the_current_stage()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(rewardCountdown: 1f), stageId: 12);
        w.StepUntilAdsReady();
        // Analytics must be initialised before the ads are shown, because the events are what this
        // test reads.
        w.StepUntilReal(() => w.Analytics.initialized, "analytics initialisation");

        // Shown through the SDK directly, so no placement or callback is recorded; its event must
        // carry an empty position, and no reward action is left over.
        w.Sdk.ShowRewardedAd(w.Mediation.rewardUnitId);
        w.Host.StepSeconds(1.1f);
        Assert.Null(w.Ads.rewardAction);
        w.Sdk.CloseCurrentAd();

        // Passes the 30 second gap, so that the interstitial request is accepted.
        w.Host.StepSeconds(31f);
        w.Ads.ShowInterstitial();
        w.Host.Step();
        w.Sdk.CloseCurrentAd();
        w.Host.StepUntil(() => w.Mediation.VideoReady, what: "a video");

        // The stage changes between ads, which shows that the level is read when an event is sent
        // and not kept from start-up.
        w.StageId = 40;
        w.Ads.ShowVideo(() => { }, "double_coins", ("k", "v"));
        w.Host.StepSeconds(1.1f);

        // The start event is left out, as it is not an ad event and has no part in the expected
        // sequence.
        var shown = w.Events().Where(e => e.Name != "app_start").ToList();
        Assert.Equal(
            [
                ("adv_show_success", "", "12"),
                ("adi_show_success", "", "12"),
                ("adv_show_success", "double_coins", "40"),
            ],
            shown.Select(e => (e.Name, Value(e.Parameters, "Position"), Value(e.Parameters, "Level"))));
        // The order of the parameters is checked as well as their names.
        Assert.All(shown, e => Assert.Equal(["Position", "Level"], e.Parameters.Select(p => p.Key)));
    }

    /// <summary>
    /// Single throws if the name is missing or occurs twice, so a malformed event fails the test
    /// here.
    /// </summary>
    private static string Value(List<KeyValuePair<string, string>> ps, string name) => ps.Single(p => p.Key == name).Value;

    [Theory]
    [InlineData(AdFormat.Interstitial, "OnInterstitialAdFailedToDisplayEvent")]
    [InlineData(AdFormat.Rewarded, "OnRewardedAdFailedToDisplayEvent")]
    public void Units_reload_at_once_after_a_display_failure_and_after_being_closed(AdFormat format, string failureLine)
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(rewardCountdown: 0.5f));
        w.StepUntilAdsReady();
        var id = format == AdFormat.Rewarded ? w.Mediation.rewardUnitId : w.Mediation.interstitialAdUnitId;
        // Goes through the mediation and not the ad manager, so that two interstitials can be
        // shown without waiting out the gap.
        void Show()
        {
            if (format == AdFormat.Rewarded) w.Mediation.ShowVideo(() => Assert.Fail("a failed video earns nothing"), "p", ("", ""));
            else w.Mediation.ShowInterstitial();
        }

        w.Sdk.Options = w.Sdk.Options with { DisplayFailureRate = 1 };
        var loads = w.Times(MedioraEventKind.LoadRequested, id).Count;
        Show();
        w.Host.Step();
        Assert.Contains(w.Console, m => m.Text == failureLine);
        // One frame is enough for the new load, so a display failure does not use the growing
        // delay that follows load failures.
        Assert.Equal(loads + 1, w.Times(MedioraEventKind.LoadRequested, id).Count);

        // The unit must be ready again before the second show, which is allowed to succeed.
        w.Host.StepUntil(() => w.Sdk.Units.Single(u => u.Id == id).State == MedioraAdState.Ready, what: "the reload");
        w.Sdk.Options = w.Sdk.Options with { DisplayFailureRate = 0 };
        Show();
        w.Host.StepSeconds(0.6f);
        Assert.Null(w.Ads.rewardAction);
        loads = w.Times(MedioraEventKind.LoadRequested, id).Count;
        w.Sdk.CloseCurrentAd();
        // No frame is stepped between closing and counting, so the reload is requested within the
        // close itself.
        Assert.Equal(loads + 1, w.Times(MedioraEventKind.LoadRequested, id).Count);
    }

    [Fact]
    public void The_managers_are_created_once_and_survive_scene_loads()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        var ads = w.Ads;
        var analytics = w.Analytics;

        // Leaves the menu scene and returns to it, which builds the menu a second time and gives
        // its start-up code the chance to create the managers again.
        SceneManager.LoadScene(1);
        w.Host.Step();
        SceneManager.LoadScene(0);
        w.Host.Step(2);

        Assert.Equal(2, w.MenuBuilds);
        Assert.Same(ads, AdsMgr.Instance);
        Assert.Same(analytics, AnalyticsMgr.Instance);
        Assert.False(ads.IsDestroyed);
        // Instance alone would not reveal a stray second manager, so the live objects are counted
        // too.
        Assert.Single(w.Host.Loop.FindObjectsOfType<AdsMgr>());
        Assert.Single(w.Host.Loop.FindObjectsOfType<AnalyticsMgr>());
    }

    [Fact]
    public void StartAds_opens_the_StageSelection_when_its_scene_starts()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        new SceneObject("Start").AddComponent<StartAds>();
        // One frame is enough for the component to start and for the scene with build index 1 to
        // become active.
        w.Host.Step();
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }
}
