/*
 * Checks the audio manager singleton and its four ways of playing: a background channel, a
 * single-sound channel, a growing pool of players, and one source per world object. Everything
 * runs on a headless host whose frames and clock move only when a test steps them. Playing by name
 * starts a load that finishes on a later step, so the usual path is play, step, assert, while
 * volume, mute and stop calls show their effect at once. Clips come from the engine's resources
 * unless a test installs the MapRes loader, whose static state is cleared around each test.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Framework.Assets;
using Framework.Audio;
using Framework.Tests.Assets;

namespace Framework.Tests.Audio;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with other engine tests, which
/// use the same static manager, resources and loader state.
/// </summary>
[Collection("Engine")]
public sealed class AudioManagerTests : IDisposable
{
    private readonly EngineFixture _engine;
    private readonly HeadlessHost _host;

    public AudioManagerTests()
    {
        MapRes.Clear();
        _engine = new EngineFixture(new EngineOptions());
        _host = _engine.Host;
        _host.Step();
        // The lengths matter: a 0.1 second clip ends within a 0.3 second step, while the 5 second
        // one is still playing after it.
        Register("short", 0.1f);
        Register("other", 0.1f);
        Register("long", 5f);
    }

    public void Dispose()
    {
        _engine.Dispose();
        MapRes.Clear();
    }

    /// <summary>
    /// Builds a mono clip at 8000 samples per second, so 0.1 seconds gives 800 samples and 5
    /// seconds gives 40000. The clip is registered for loading by name and also returned, for tests
    /// that play the object directly.
    /// </summary>
    private static AudioClip Register(string name, float seconds)
    {
        var clip = new AudioClip(name, new float[(int)(8000 * seconds)], 1, 8000);
        Resources.Register(name, clip);
        return clip;
    }

    /// <summary>
    /// Looks the channel up among the manager's children by object name. Reading Ins creates the
    /// manager if there is none, and a wrong name fails here with a null reference instead of
    /// returning null.
    /// </summary>
    private static AudioSource Channel(string name) =>
        AudioManager.Ins.Transform.Find(name)!.SceneObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_manager_is_created_once_with_its_two_channels()
    {
        var manager = AudioManager.Ins;

        Assert.Same(manager, AudioManager.Ins);
        Assert.Equal("AudioManager", manager.Name);
        var background = Channel("BackgroundAudio");
        var single = Channel("SingleAudio");
        Assert.Equal((0, 0.6f, false), (background.Priority, background.Volume, background.PlayOnAwake));
        Assert.Equal((10, 1f, false), (single.Priority, single.Volume, single.PlayOnAwake));
        Assert.Equal(0.6f, manager.BackgroundVolume);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_adopted_and_a_destroyed_one_replaced()
    {
        // The component is added before Ins is first read, so the manager must find the existing
        // one instead of creating its own.
        var placed = new SceneObject("Sound").AddComponent<AudioManager>();
        Assert.Same(placed, AudioManager.Ins);

        SceneObject.Destroy(placed.SceneObject);
        // The step lets the destruction take effect before Ins is read again.
        _host.Step();
        var next = AudioManager.Ins;
        Assert.NotSame(placed, next);
        // The name tells the two apart: the adopted manager sat on "Sound", while a created one
        // sits on "AudioManager".
        Assert.Equal("AudioManager", next.Name);
    }

    [Fact]
    public void BackgroundMusic_plays_the_last_loaded_clip_and_pauses_through_its_volume()
    {
        var manager = AudioManager.Ins;
        var background = Channel("BackgroundAudio");
        // Both requests are made in one frame, and the later one decides clip, loop and pitch.
        // Nothing plays until the loads finish on the step.
        manager.PlayBackgroundMusic("short", isLoop: false, speed: 1f);
        manager.PlayBackgroundMusic("long", isLoop: true, speed: 1.5f);
        Assert.False(background.IsPlaying);

        _host.Step();
        Assert.True(background.IsPlaying);
        Assert.Equal(("long", true, 1.5f, 0f), (background.Clip!.Name, background.Loop, background.Pitch, background.SpatialBlend));

        // Pausing sets the volume to 0 and leaves the source playing; even with isGradual true the
        // value is 0 on return.
        manager.PauseBackgroundMusic(isGradual: true);
        Assert.Equal(0f, background.Volume);
        // Starting music while paused must not make it audible: the volume stays 0 through the
        // load until UnPauseBackgroundMusic restores 0.6.
        manager.PlayBackgroundMusic("long", isLoop: true, speed: 1f);
        _host.Step();
        Assert.Equal(0f, background.Volume);
        manager.UnPauseBackgroundMusic(isGradual: false);
        Assert.Equal(0.6f, background.Volume);

        manager.BackgroundVolume = 0.3f;
        Assert.Equal(0.3f, background.Volume);
        // The volume goes from 0.3 to 0 on pause, and because the channel is then stopped,
        // unpausing leaves it at 0.
        manager.PauseBackgroundMusic(false);
        manager.StopBackgroundMusic();
        Assert.False(background.IsPlaying);
        manager.UnPauseBackgroundMusic(false);
        Assert.Equal(0f, background.Volume);
    }

    [Fact]
    public void A_SoundEffectVolume_reaches_an_existing_source_only_when_it_is_unpaused()
    {
        var manager = AudioManager.Ins;
        var single = Channel("SingleAudio");
        manager.PlaySingleSound("long", isLoop: false, speed: 1f);
        _host.Step();

        // The setter stores the new level without touching the source, so it stays at 1. Pausing
        // takes it to 0, and unpausing applies the stored 0.25.
        manager.SoundEffectVolume = 0.25f;
        Assert.Equal(1f, single.Volume);
        manager.PauseSingleSound(true);
        Assert.Equal(0f, single.Volume);
        manager.UnPauseSingleSound(true);
        Assert.Equal(0.25f, single.Volume);

        manager.StopSingleSound();
        Assert.False(single.IsPlaying);
        // Pausing acts only on a playing channel, so after the stop the volume keeps its 0.25.
        manager.PauseSingleSound(true);
        Assert.Equal(0.25f, single.Volume);
    }

    [Fact]
    public void The_pool_grows_while_all_are_busy_and_reuses_the_first_idle_player()
    {
        var manager = AudioManager.Ins;
        // No player is idle when these requests are served, so three requests make three players.
        for (var i = 0; i < 3; i++) manager.PlayMultipleSound("short", isLoop: false, speed: 1f);
        _host.Step();
        Assert.Equal(3, manager.MultipleAudio.Count);
        Assert.All(manager.MultipleAudio, p => Assert.True(p.IsPlaying));
        Assert.All(manager.MultipleAudio, p => Assert.Equal(20, p.Priority));

        // This outlasts the 0.1 second clips, leaving all three players idle but still in the
        // pool.
        _host.StepSeconds(0.3f);
        Assert.All(manager.MultipleAudio, p => Assert.False(p.IsPlaying));
        manager.PlayMultipleSound("long", isLoop: false, speed: 1f);
        _host.Step();
        Assert.Equal(3, manager.MultipleAudio.Count);
        // The first idle player in list order is taken, so "long" lands at index 0 and the count
        // stays at 3.
        Assert.Equal([true, false, false], manager.MultipleAudio.Select(p => p.IsPlaying));
        Assert.True(manager.MultipleAudio[0].IsSameClip("long"));

        var first = manager.MultipleAudio[0];
        // Clearing drops the two idle players and keeps the busy one. The step lets their scene
        // objects go too, which the child count below confirms.
        manager.ClearIdleMultipleAudioSource();
        _host.Step();
        Assert.Same(first, Assert.Single(manager.MultipleAudio));
        Assert.Single(AudioManager.Ins.Transform.Children, t => t.SceneObject.Name == "MultipleAudio");
    }

    [Fact]
    public void Stopping_by_name_leaves_other_clips_playing()
    {
        var manager = AudioManager.Ins;
        var other = Register("x", 5f);
        manager.PlayMultipleSound("long", isLoop: false, speed: 1f);
        manager.PlayMultipleSound(other, isLoop: false, speed: 1f);
        manager.PlayMultipleSound("x", isLoop: true, speed: 1f);
        _host.Step();

        // The clip object plays at once; the two loads finish on the next frame, in the order they were asked for.
        Assert.True(manager.MultipleAudio[0].IsSameClip(other));
        // Stopping goes by clip name, so it hits both the player given the clip object (index 0)
        // and the looping one loaded by name (index 2). "long" at index 1 plays on.
        manager.StopMultipleSound("x");
        Assert.Equal([false, true, false], manager.MultipleAudio.Select(p => p.IsPlaying));

        manager.StopAllMultipleSound();
        Assert.All(manager.MultipleAudio, p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void Mute_reaches_every_source_including_later_ones()
    {
        var manager = AudioManager.Ins;
        var target = new SceneObject("Speaker");
        // This player exists before the mute, while the next pooled player and the world source
        // are made after it, covering both the existing and the newly created case.
        manager.PlayMultipleSound("long", false, 1f);
        _host.Step();

        manager.Mute = true;
        manager.PlayMultipleSound("long", false, 1f);
        manager.PlayWorldSound(target, "long", false, 1f);
        _host.Step();

        Assert.True(Channel("BackgroundAudio").Mute);
        Assert.True(Channel("SingleAudio").Mute);
        // The first 5 second clip is still playing, so the second request had to add a player, one
        // that must start out muted.
        Assert.Equal(2, manager.MultipleAudio.Count);
        Assert.All(manager.MultipleAudio, p => Assert.True(p.Mute));
        Assert.True(target.GetComponent<AudioSource>()!.Mute);

        manager.Mute = false;
        Assert.All(manager.MultipleAudio, p => Assert.False(p.Mute));
        Assert.False(target.GetComponent<AudioSource>()!.Mute);
    }

    [Fact]
    public void A_world_target_keeps_one_source_that_restarts_with_the_new_clip()
    {
        var manager = AudioManager.Ins;
        var target = new SceneObject("Speaker");
        manager.PlayWorldSound(target, "long", isLoop: true, speed: 1f);
        _host.Step();
        var source = manager.GetWorldAudio(target)!;
        Assert.Same(source, target.GetComponent<AudioSource>());
        Assert.Equal((30, 1f, "long"), (source.Priority, source.SpatialBlend, source.Clip!.Name));

        manager.PlayWorldSound(target, "other", isLoop: false, speed: 2f);
        _host.Step();
        // Single() fails if the second request had added another source to the object instead of
        // reusing the first.
        Assert.Same(source, target.GetComponents<AudioSource>().Single());
        Assert.Equal(("other", false, 2f), (source.Clip!.Name, source.Loop, source.Pitch));
        Assert.True(source.IsPlaying);

        manager.PauseWorldSound(target, true);
        Assert.Equal(0f, source.Volume);
        // An object without a world source is accepted and ignored; the call must not throw.
        manager.PauseWorldSound(new SceneObject("Stranger"), true);
        manager.UnPauseWorldSound(target, true);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Clearing_idle_world_sources_removes_only_the_sources_that_are_silent()
    {
        var manager = AudioManager.Ins;
        var busy = new SceneObject("Busy");
        var idle = new SceneObject("Idle");
        manager.PlayWorldSound(busy, "long", false, 1f);
        manager.PlayWorldSound(idle, "short", false, 1f);
        // The first step finishes the loads, so the 0.3 seconds that follow count as playing time:
        // "short" ends and "long" goes on.
        _host.Step();
        _host.StepSeconds(0.3f);

        manager.ClearIdleWorldAudioSource();
        _host.Step();
        // Only the audio source is removed; the target object belongs to the caller and must
        // survive.
        Assert.False(idle.IsDestroyed);
        Assert.Null(idle.GetComponent<AudioSource>());
        Assert.Null(manager.GetWorldAudio(idle));
        Assert.NotNull(manager.GetWorldAudio(busy));

        manager.StopAllWorldSound();
        Assert.False(manager.GetWorldAudio(busy)!.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_reported_and_leaves_the_channel_as_it_was()
    {
        var manager = AudioManager.Ins;
        manager.PlaySingleSound("long", false, 1f);
        _host.Step();

        // The channel is changed only once a load succeeds, so the failed one leaves "long"
        // playing and shows up just as an exception in the console.
        manager.PlaySingleSound("nowhere", false, 1f);
        _host.Step();

        Assert.Equal("long", Channel("SingleAudio").Clip!.Name);
        Assert.True(Channel("SingleAudio").IsPlaying);
        Assert.Contains(_host.Loop.Console.Snapshot(), m => m.Type == LogType.Exception && m.Text.Contains("'nowhere'"));
    }

    [Fact]
    public void Dispose_stops_every_channel_and_drops_loads_in_flight()
    {
        var manager = AudioManager.Ins;
        var target = new SceneObject("Speaker");
        manager.PlayBackgroundMusic("long", true, 1f);
        manager.PlaySingleSound("long", true, 1f);
        manager.PlayMultipleSound("long", true, 1f);
        manager.PlayWorldSound(target, "long", true, 1f);
        _host.Step();

        // This load is still pending when Dispose runs. If it were delivered anyway, it would
        // either add a second player or restart the stopped one, and the assertions below catch
        // both.
        manager.PlayMultipleSound("other", true, 1f);
        manager.Dispose();
        _host.Step();

        Assert.False(Channel("BackgroundAudio").IsPlaying);
        Assert.False(Channel("SingleAudio").IsPlaying);
        Assert.False(Assert.Single(manager.MultipleAudio).IsPlaying);
        Assert.False(manager.GetWorldAudio(target)!.IsPlaying);

        // Dispose stops playback but does not retire the manager: a later request loads and plays
        // as usual.
        manager.PlayBackgroundMusic("other", false, 1f);
        _host.Step();
        Assert.True(Channel("BackgroundAudio").IsPlaying);
    }

    [Fact]
    public void Clips_come_through_the_installed_resource_loader_and_dispose_releases_them()
    {
        // The loader type is set before the manager is first used. "theme" and "click" exist only
        // in MapRes, and "short" only in the engine's resources, so the failure of "short" shows
        // that there is no fallback from one to the other.
        Res.DefaultResType = typeof(MapRes);
        var theme = new AudioClip("theme", new float[8000 * 5], 1, 8000);
        var click = new AudioClip("click", new float[8000 * 5], 1, 8000);
        MapRes.Assets["theme"] = theme;
        MapRes.Assets["click"] = click;
        var manager = AudioManager.Ins;

        manager.PlayBackgroundMusic("theme", true, 1f);
        manager.PlayMultipleSound("click", true, 1f);
        manager.PlaySingleSound("short", false, 1f);
        _host.Step();

        Assert.Same(theme, Channel("BackgroundAudio").Clip);
        Assert.True(manager.MultipleAudio[0].IsSameClip(click));
        Assert.False(Channel("SingleAudio").IsPlaying);
        Assert.Contains(_host.Loop.Console.Snapshot(), m => m.Text.Contains("'short'"));
        Assert.Equal(["load theme", "load click", "load short"], MapRes.Calls);

        manager.Dispose();

        // Loaded clips are released in a single call, in load order; "short" is absent because it
        // was never loaded.
        Assert.Equal("release theme,click", MapRes.Calls[^1]);
        Assert.False(Channel("BackgroundAudio").IsPlaying);
    }
}
