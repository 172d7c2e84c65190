/*
 * Checks the static Instance accessors: reading one without an instance must throw an error that
 * names the type and what creates it, and the TryGetInstance probes must answer without throwing.
 * Each test opens a GameSession on a scene chosen for which objects it lacks, then reads the
 * accessors while that session is alive.
 */
using Engine.Core;
using GamePlay.Ads;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests;

public class InstanceAccessorTests
{
    /// <summary>Each accessor, the creator its message must point to, and the probe it offers where absence is normal.</summary>
    public static TheoryData<string, string, string?> Accessors => new()
    {
        { nameof(PlayArea), "GameScenes.Stage", "PlayArea.TryGetInstance" },
        { nameof(PlayAreaTop), "GameScenes.Stage", null },
        { nameof(BackgroundMusic), "GameScenes.MainMenu", "BackgroundMusic.TryGetInstance" },
        { nameof(AdsMgr), "AdsBootstrap.EnsureCreated()", null },
        { nameof(AnalyticsMgr), "AdsBootstrap.EnsureCreated()", null },
    };

    /// <summary>
    /// The keys must match the type names in Accessors. The delegates put off the read until
    /// Assert.Throws runs it.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Read = new()
    {
        [nameof(PlayArea)] = () => PlayArea.Instance,
        [nameof(PlayAreaTop)] = () => PlayAreaTop.Instance,
        [nameof(BackgroundMusic)] = () => BackgroundMusic.Instance,
        [nameof(AdsMgr)] = () => AdsMgr.Instance,
        [nameof(AnalyticsMgr)] = () => AnalyticsMgr.Instance,
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void A_missing_instance_names_its_type_and_what_creates_it(string type, string creator, string? probe)
    {
        using var game = new GameSession(firstScene: GameScenes.Information);

        var error = Assert.Throws<InvalidOperationException>(() => Read[type]());
        // The added space stops a message about PlayAreaTop from passing for PlayArea.
        Assert.StartsWith(type + " ", error.Message, StringComparison.Ordinal);
        Assert.Contains(creator, error.Message, StringComparison.Ordinal);
        if (probe != null) Assert.Contains(probe, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_probes_report_absence_and_presence_without_throwing()
    {
        using var game = new GameSession(firstScene: GameScenes.Stage);

        // The session starts directly on the stage, so the main menu, which the expected message
        // names as the music's creator, has not run.
        Assert.False(BackgroundMusic.TryGetInstance(out var music));
        Assert.Null(music);
        Assert.True(PlayArea.TryGetInstance(out var board));
        Assert.Same(PlayArea.Instance, board);

        // Leaving the stage must clear the instance as well: after the steps both the probe and
        // the accessor report it as absent.
        SceneManager.LoadScene(GameScenes.Information);
        game.Host.Step(2);
        Assert.False(PlayArea.TryGetInstance(out _));
        Assert.Throws<InvalidOperationException>(() => PlayArea.Instance);
    }
}
