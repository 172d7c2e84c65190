/*
 * Tests the simulated ad network's overlay as the player meets it: the banner, the full-window ads
 * and the debugger. Tests act through the ad manager and through clicks at the centre of real
 * screen rectangles, then compare the SDK's state, its history and the overlay's objects. The
 * standard settings open the debugger at start-up, so most tests wait until the ads are ready and
 * close it before they go on. SDK state changes with the click itself, while the overlay's objects
 * are checked after another frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads.Sdk;

public sealed class MedioraOverlayTests
{
    /// <summary>
    /// The banner's background colour, by which its rectangle is picked out of the draw list.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static Vector2 Centre(Component c) => c.SceneObject.RectTransform.GetScreenRect().Center;

    private static void CloseDebugger(AdsWorld w)
    {
        w.Host.Click(Centre(w.Sdk.Overlay.CloseDebugger));
        Assert.False(w.Sdk.IsDebuggerShown);
    }

    /// <summary>
    /// The banner is 960 by 150 in a window 1080 wide, which leaves 60 on each side and puts its
    /// top at 1920 - 150 = 1770. At 720 everything is scaled by two thirds: 640 by 100, at 40 and
    /// 1180. These positions count from the top of the window.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60, 1770, 960, 150)]
    [InlineData(720, 1280, 40, 1180, 640, 100)]
    public void The_grey_banner_is_drawn_at_the_bottom_centre_over_every_screen(int width, int height, float x, float y, float w_, float h)
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), width: width, height: height);
        w.StepUntilAdsReady();
        CloseDebugger(w);
        // Moves to the empty scene, so a banner still drawn afterwards must have outlived the menu
        // that created it.
        SceneManager.LoadScene(1);
        w.Host.Step(2);

        var banner = Assert.Single(w.Host.Backend.LastDrawList!.Commands.ToArray(), c => c.Kind == DrawKind.Rectangle && c.Color == Grey);
        Assert.Equal(x, banner.Destination.X, 0.5f);
        Assert.Equal(y, banner.Destination.Y, 0.5f);
        Assert.Equal(w_, banner.Destination.Width, 0.5f);
        Assert.Equal(h, banner.Destination.Height, 0.5f);

        w.Ads.HideBanner();
        w.Host.Step();
        Assert.DoesNotContain(w.Host.Backend.LastDrawList!.Commands.ToArray(), c => c.Color == Grey);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_until_the_player_closes_it()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        var gameClicks = 0;
        // A button of the game's own, which tells whether clicks get past the ad.
        var gameCanvas = new SceneObject("Game", rectTransform: true);
        gameCanvas.AddComponent<Canvas>();
        var gameButton = new SceneObject("Play", gameCanvas.Transform, rectTransform: true);
        gameButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(600, 200));
        gameButton.AddComponent<Image>();
        gameButton.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        w.StepUntilAdsReady();
        CloseDebugger(w);
        var overlay = w.Sdk.Overlay;
        var id = w.Mediation.interstitialAdUnitId;

        w.Host.StepSeconds(31f);
        w.Ads.ShowInterstitial();
        w.Host.Step();
        Assert.True(overlay.Fullscreen.ActiveInHierarchy);
        Assert.Equal(MedioraOverlay.HouseAdName, overlay.AdTitle.Text);
        Assert.Equal("", overlay.Countdown.Text);
        var drawn = w.Host.Backend.LastDrawList!.Commands.ToArray();
        // The backdrop must fill the window completely, so that nothing of the game shows around
        // the ad.
        Assert.Contains(drawn, c => c.Kind == DrawKind.Rectangle && c.Destination == new Rect(0, 0, 1080, 1920));

        w.Host.Click(Centre(overlay.CloseAd));
        // The click that closes the ad must not fall through to the game.
        Assert.Equal(0, gameClicks);
        Assert.Null(w.Sdk.CurrentAd);
        w.Host.Step();
        Assert.False(overlay.Fullscreen.ActiveInHierarchy);
        // Closing an ad requests the next one immediately, so load requests are left out to find
        // Hidden as the last event. The unit's Loading state below comes from that same request.
        Assert.Equal(MedioraEventKind.Hidden, w.Sdk.History.Last(e => e.AdUnitId == id && e.Kind != MedioraEventKind.LoadRequested).Kind);
        Assert.Equal(MedioraAdState.Loading, w.Sdk.Units.Single(u => u.Id == id).State);

        // Once the ad is gone the game gets its clicks again, which also proves that the button
        // worked all along.
        w.Host.Click(Centre(gameButton.GetComponent<Button>()!));
        Assert.Equal(1, gameClicks);
    }

    /// <summary>
    /// The reward is paid when the countdown ends and not when the ad is closed, so the count is 1
    /// before the close click and must still be 1 after it.
    /// </summary>
    [Fact]
    public void A_rewarded_video_counts_down_and_can_be_closed_only_once_its_reward_is_earned()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(rewardCountdown: 3f));
        w.StepUntilAdsReady();
        CloseDebugger(w);
        var overlay = w.Sdk.Overlay;
        var rewards = 0;

        w.Ads.ShowVideo(() => rewards++, "revive", ("", ""));
        w.Host.Step();
        Assert.Equal(MedioraOverlay.HouseAdName, overlay.AdTitle.Text);
        Assert.Equal("3 秒后获得奖励", overlay.Countdown.Text);
        Assert.False(overlay.CloseAd.SceneObject.ActiveSelf);
        // Slightly less than 1.5 of the 3 seconds remain, and the label shows 2 because the
        // seconds are rounded up.
        w.Host.StepSeconds(1.5f);
        Assert.Equal("2 秒后获得奖励", overlay.Countdown.Text);
        // A click on the card is recorded as an ad click but does not close the ad.
        w.Host.Click(Centre(overlay.AdCard));
        Assert.Contains(w.Sdk.History, e => e.Kind == MedioraEventKind.Clicked);
        Assert.NotNull(w.Sdk.CurrentAd);

        // Brings the total to a little over 3.1 seconds, just past the countdown.
        w.Host.StepSeconds(1.6f);
        Assert.Equal("已获得奖励", overlay.Countdown.Text);
        Assert.True(overlay.CloseAd.SceneObject.ActiveSelf);
        Assert.Equal(1, rewards);
        w.Host.Click(Centre(overlay.CloseAd));
        Assert.Null(w.Sdk.CurrentAd);
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// At every window shape the banner and the full-window ad show the house ad: inside the window, within their
    /// design size, their close button reachable, and no text of the ad network (its name, "test", unit ids).
    /// </summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 480)]
    [InlineData(360, 1400)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_house_ads_fit_every_window_shape_and_show_no_debug_text(int width, int height)
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), width: width, height: height);
        w.StepUntilAdsReady();
        CloseDebugger(w);
        var overlay = w.Sdk.Overlay;
        var window = new Rect(0, 0, width, height);
        w.Host.Step();

        var banner = overlay.Banner.RectTransform.GetScreenRect();
        Assert.True(Inside(banner, window), $"banner {banner} outside {window}");
        // Screen rectangles count upwards from the bottom edge, so 0 means that the banner sits on
        // it, unlike the positions in the draw list.
        Assert.Equal(0, banner.Y, 0.5f);
        // The banner may shrink in a narrow window but must not be distorted.
        Assert.Equal(MedioraOverlay.BannerSize.X / MedioraOverlay.BannerSize.Y, banner.Width / banner.Height, 0.01f);
        AssertHouseAdTexts(overlay.Banner.SceneObject, w, MedioraOverlay.BannerLine);

        w.Host.StepSeconds(31f);
        w.Ads.ShowInterstitial();
        w.Host.Step(2);
        Assert.True(overlay.Fullscreen.ActiveInHierarchy);
        var card = overlay.AdCard.SceneObject.RectTransform.GetScreenRect();
        var close = overlay.CloseAd.SceneObject.RectTransform.GetScreenRect();
        Assert.True(Inside(card, window), $"card {card} outside {window}");
        Assert.True(Inside(close, window), $"close button {close} outside {window}");
        // With y growing upwards, the button's top edge must not rise above the card's bottom
        // edge.
        Assert.True(close.YMax <= card.Y, "the close button lies below the card");
        AssertHouseAdTexts(overlay.Fullscreen, w, MedioraOverlay.AdLine);

        // A rectangle inside the window could still be covered by something else, so a real click
        // has to close the ad.
        w.Host.Click(close.Center);
        Assert.Null(w.Sdk.CurrentAd);
    }

    /// <summary>
    /// Allows half a pixel on each side, since scaled layouts need not land on whole pixels.
    /// </summary>
    private static bool Inside(Rect r, Rect window)
        => r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>
    /// Checks both ways: the labels under the root must include the name, the given line and the ad
    /// tag, and none may contain a debug word or a unit id. The comparison is case-sensitive, hence
    /// both spellings of the same word in the list.
    /// </summary>
    private static void AssertHouseAdTexts(SceneObject root, AdsWorld w, string line)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains(MedioraOverlay.HouseAdName, texts);
        Assert.Contains(line, texts);
        Assert.Contains(MedioraOverlay.AdTag, texts);
        string[] debug = ["Mediora", "test", "Test", w.Mediation.bannerAdUnitId, w.Mediation.interstitialAdUnitId, w.Mediation.rewardUnitId];
        Assert.DoesNotContain(texts, t => debug.Any(d => t.Contains(d, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_mediation_debugger_opens_at_start_up_with_the_sdk_state_and_the_last_events()
    {
        // Every load fails, so waiting for ready ads would time out; 3 seconds of game time cover
        // the start delay and the first failed loads.
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(loadFailureRate: 1));
        w.Host.StepSeconds(3f);
        var overlay = w.Sdk.Overlay;

        Assert.True(overlay.Debugger.ActiveInHierarchy);
        var text = overlay.DebuggerText.Text;
        var key = w.Mediation.SdkKey;
        Assert.Contains($"key {key[..2]}********{key[^2..]}", text, StringComparison.Ordinal);
        // The mask shows two leading characters, so a third one would already reveal more of the
        // key than allowed.
        Assert.DoesNotContain(key[..3], text, StringComparison.Ordinal);
        Assert.Contains("Initialised: yes", text, StringComparison.Ordinal);
        // The settings text names no unit ids, so the defaults appear here. The banner is listed
        // as shown even with a load failure rate of 1.
        Assert.Contains($"Banner {AdsSettings.DefaultBannerAdUnitId}: shown, BottomCenter, colour 0.5 0.5 0.5, adaptive_banner=false", text, StringComparison.Ordinal);
        Assert.Contains($"Interstitial {AdsSettings.DefaultInterstitialAdUnitId}: Failed", text, StringComparison.Ordinal);
        Assert.Contains("LoadFailed", text, StringComparison.Ordinal);

        CloseDebugger(w);
        w.Host.Step();
        Assert.False(overlay.Debugger.ActiveInHierarchy);
    }
}
