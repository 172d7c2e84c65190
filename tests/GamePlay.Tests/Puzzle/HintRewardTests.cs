/*
 * Drives the stage's hint with the H key against a simulated ad SDK and counts the rewarded videos
 * it asks for. Start writes the ad settings, opens the stage with ads already initialised and
 * hands back the running game. HintAndPlay uses up a hint, and RewardedShows reads the SDK history
 * for show requests. The phone tests first spend the free hints, because the gate acts only after
 * them.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Ads;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

/// <summary>The rewarded-video gate of the hint: free on the desktop, three free on a phone, then a video each.</summary>
public sealed class HintRewardTests : IDisposable
{
    /// <summary>
    /// A directory of its own for each test, since xUnit makes a new instance of the class per
    /// test; saved settings and hint counts cannot leak between them.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("huarong-hint-ads-").FullName;

    /// <summary>
    /// The reward arrives in one frame and the hint in the next, so the test steps frame by frame
    /// instead of waiting a fixed time.
    /// </summary>
    [Fact]
    public void On_a_phone_the_first_three_hints_are_free_and_the_fourth_appears_the_frame_after_the_videos_reward()
    {
        using var game = Start("Android", AdsWorld.Settings(rewardCountdown: 1f));
        var ads = AdsMgr.Instance;
        var hint = StageHintTests.Hint(game);
        for (var i = 0; i < StageHint.FreeHints; i++) HintAndPlay(game, hint);
        Assert.Empty(RewardedShows(ads));

        game.Host.PressKey(KeyCode.H);

        Assert.True(hint.AwaitingVideo);
        Assert.Null(hint.Shown);
        var show = Assert.Single(RewardedShows(ads));
        Assert.Equal(StageHint.RewardPlacement, show.Detail);
        // A second press while the video is pending must not request another show, so the history
        // still holds a single entry.
        game.Host.PressKey(KeyCode.H);
        Assert.Single(RewardedShows(ads));
        var frames = 0;
        // The 600-frame cap turns a reward that never comes into a failure instead of an endless
        // loop.
        while (ads.rewardAction == null)
        {
            Assert.Null(hint.Shown);
            Assert.True(++frames < 600, "the video earned no reward");
            game.Host.Step();
        }
        Assert.Null(hint.Shown);
        game.Host.Step();
        Assert.NotNull(hint.Shown);
        Assert.False(hint.AwaitingVideo);
        Assert.Equal(4, hint.HintsUsed);
        StageHintTests.AssertNoFaults(game);
    }

    [Fact]
    public void On_a_phone_a_video_that_is_not_ready_says_so_and_gives_the_hint_anyway()
    {
        // With a failure rate of 1 no rewarded video loads, so the fourth press takes the
        // fallback: hint and toast at once, with no show request.
        using var game = Start("Android", AdsWorld.Settings(loadFailureRate: 1));
        var ads = AdsMgr.Instance;
        var hint = StageHintTests.Hint(game);
        for (var i = 0; i < StageHint.FreeHints; i++) HintAndPlay(game, hint);

        game.Host.PressKey(KeyCode.H);

        Assert.NotNull(hint.Shown);
        Assert.True(game.Find("Toast").ActiveSelf);
        Assert.Equal(StageHint.VideoNotReadyText, game.TextAt("Toast", "Text"));
        Assert.Empty(RewardedShows(ads));
        game.Host.StepSeconds(3);
        Assert.Null(SceneObject.Find("Toast"));
    }

    [Fact]
    public void On_the_desktop_every_hint_is_free()
    {
        using var game = Start(null, AdsWorld.Settings());
        var hint = StageHintTests.Hint(game);

        for (var i = 0; i < StageHint.FreeHints + 3; i++) HintAndPlay(game, hint);

        Assert.Empty(RewardedShows(AdsMgr.Instance));
        Assert.Equal(StageHint.FreeHints + 3, hint.HintsUsed);
        Assert.Null(SceneObject.Find("Toast"));
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw; that is swallowed so that cleanup cannot
        // fail a test that passed.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The main menu makes the ad manager; the ads are loaded before the stage opens, as they are after a while of play.
    private GameSession Start(string? platform, string adsSettings)
    {
        // The settings file has to exist before the session is built on the same directory, and
        // the config values before the stage scene loads.
        File.WriteAllText(Path.Combine(_data, AdsSettings.FileName), adsSettings);
        var game = new GameSession(_data, platform: platform);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Store.Db.SetConfig(Store.ConfigLevel, 19);
        game.Host.StepUntil(() => AdsMgr.Instance.currentAd is { initSuccess: true }, 20f, "ads initialised");
        game.Host.StepSeconds(1);
        SceneManager.LoadScene(GameScenes.Stage);
        game.WaitForScene(GameScenes.Stage);
        StageHintTests.WaitForTable(game, StageHintTests.Hint(game));
        return game;
    }

    /// <summary>
    /// The first press shows the hint and the second clears it; the short wait lets the move settle
    /// before the next hint is asked for.
    /// </summary>
    private static void HintAndPlay(GameSession game, StageHint hint)
    {
        game.Host.PressKey(KeyCode.H);
        Assert.NotNull(hint.Shown);
        game.Host.PressKey(KeyCode.H);
        Assert.Null(hint.Shown);
        game.Host.StepSeconds(0.15f);
    }

    /// <summary>
    /// Filters by the rewarded unit id so that shows of other ad kinds do not count; currentAd must
    /// be set, which Start waits for.
    /// </summary>
    private static List<MedioraLogEntry> RewardedShows(AdsMgr ads)
        => ads.Sdk.History.Where(e => e.Kind == MedioraEventKind.ShowRequested && e.AdUnitId == ads.currentAd!.rewardUnitId).ToList();
}
