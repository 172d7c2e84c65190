/*
 * Runs a real SdlAudioOutput against SDL's dummy driver and drives it the way a game loop would:
 * read FramesWanted, write samples, pass on device events. Each test gets a fresh output from the
 * constructor and starts in the playing state; tests of the silent state first send a removed
 * event for the output's own device. Time is real here, so the assertions use ranges or wait with
 * a deadline instead of expecting exact counts. The near queue and the Ahead ring are checked
 * separately, as each fills and empties by itself.
 */
using System.Diagnostics;
using Engine.Desktop.Audio;
using SDL;
using static SDL.SDL3;

namespace Desktop.Tests.Audio;

/// <summary>
/// The SDL audio output on SDL's dummy driver, which plays nothing but takes the samples at the device's pace, so the
/// queue, the loss of the device and its return are seen without a sound card.
/// </summary>
public sealed class SdlAudioOutputTests : IDisposable
{
    /// <summary>
    /// Both limits are in frames: the first bounds FramesWanted while a device plays, the second
    /// caps it while the output is silent.
    /// </summary>
    private const int QueueTarget = 2048;
    private const int SilentMax = 4096;
    private readonly SdlAudioOutput _output;

    public SdlAudioOutputTests()
    {
        // The hint has to be set before the output opens, because SDL picks its driver when audio
        // starts. It holds for the whole process, so Dispose resets it for later tests.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        _output = SdlAudioOutput.TryOpen() ?? throw new InvalidOperationException($"SDL's dummy audio driver did not open: {SDL_GetError()}");
    }

    public void Dispose()
    {
        _output.Dispose();
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
    }

    [Fact]
    public void The_stream_asks_for_frames_up_to_its_queue_and_again_as_the_device_plays_them()
    {
        Assert.True(_output.Playing);
        Assert.Equal(44100, _output.SampleRate);
        Assert.InRange(_output.FramesWanted, 1, QueueTarget);

        // Twice the queue target, at two samples per frame, so the queue is still over its target
        // if the device takes some before the next line.
        _output.Write(new float[2 * 2 * QueueTarget]);
        Assert.Equal(0, _output.FramesWanted);

        var clock = Stopwatch.StartNew();
        var wanted = 0;
        while (wanted == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            wanted = _output.FramesWanted;
            Assert.InRange(wanted, 0, QueueTarget);
        }
        Assert.True(wanted > 0, "the device took none of the queued frames in 5 s");
    }

    [Fact]
    public void The_stream_ahead_holds_seconds_beside_the_near_one_plays_them_and_drops_the_unplayed_when_cleared()
    {
        var ahead = _output.Ahead;
        Assert.Equal(0, ahead.FramesQueued);

        ahead.Write(new float[2 * 2 * 44100]);
        var queued = ahead.FramesQueued;
        // Two seconds were written; the lower bound allows for up to one second taken before the
        // count was read.
        Assert.InRange(queued, 44100, 2 * 44100);
        Assert.InRange(_output.FramesWanted, 1, QueueTarget);

        var clock = Stopwatch.StartNew();
        while (ahead.FramesQueued == queued && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        Assert.True(ahead.FramesQueued < queued, "the device took none of the frames queued ahead in 5 s");

        ahead.Clear();
        Assert.Equal(0, ahead.FramesQueued);
        Assert.True(_output.Playing);
    }

    [Fact]
    public void While_silent_the_stream_ahead_drains_what_it_is_given_at_the_device_pace()
    {
        _output.HandleDeviceEvent(DeviceEvent(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED, _output.Device));
        var ahead = _output.Ahead;
        Assert.Equal(0, ahead.FramesQueued);

        ahead.Write(new float[2 * 44100]);
        Thread.Sleep(200);
        // At least 200 ms have passed, which is 8820 frames at 44100 Hz, so at most 35280 of the
        // 44100 may remain. The lower bound of 22050 tolerates a sleep that overruns to half a
        // second.
        Assert.InRange(ahead.FramesQueued, 44100 / 2, 44100 - 200 * 44100 / 1000);
        Thread.Sleep(1000);
        Assert.Equal(0, ahead.FramesQueued);

        ahead.Write(new float[2 * 44100]);
        ahead.Clear();
        Assert.Equal(0, ahead.FramesQueued);
    }

    [Fact]
    public void With_its_device_lost_it_goes_silent_and_takes_the_frames_of_the_time_that_passed()
    {
        _output.HandleDeviceEvent(DeviceEvent(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED, _output.Device));
        Assert.False(_output.Playing);

        _ = _output.FramesWanted;
        Thread.Sleep(50);
        // 50 ms are 2205 frames, the least that may be asked for; the 300 ms below would be 13230
        // and are cut to the cap of 4096.
        Assert.InRange(_output.FramesWanted, 50 * 44100 / 1000, SilentMax);
        Thread.Sleep(300);
        Assert.Equal(SilentMax, _output.FramesWanted);
        _output.Write(new float[2 * SilentMax]);
        Assert.False(_output.Playing);
    }

    [Fact]
    public void A_playback_device_added_while_silent_brings_the_sound_back()
    {
        _output.HandleDeviceEvent(DeviceEvent(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED, _output.Device));

        // A recording device cannot play anything, so its arrival must leave the output silent;
        // the same id as a playback device then restores it.
        _output.HandleDeviceEvent(DeviceEvent(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED, (SDL_AudioDeviceID)99, recording: true));
        Assert.False(_output.Playing);
        _output.HandleDeviceEvent(DeviceEvent(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED, (SDL_AudioDeviceID)99));

        Assert.True(_output.Playing);
        Assert.InRange(_output.FramesWanted, 1, QueueTarget);
        _output.Write(new float[2 * 2 * QueueTarget]);
        Assert.Equal(0, _output.FramesWanted);
        _output.Ahead.Write(new float[2 * 44100]);
        Assert.InRange(_output.Ahead.FramesQueued, 44100 / 2, 44100);
    }

    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED, 99u)]
    [InlineData(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED, 99u)]
    [InlineData(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_FORMAT_CHANGED, 0u)]
    [InlineData(SDL_EventType.SDL_EVENT_KEY_DOWN, 0u)]
    public void Events_about_other_devices_or_other_things_leave_the_stream_playing(SDL_EventType type, uint device)
    {
        // The output's own device id is known only at run time, so a 0 in the test data stands for
        // it.
        var playing = _output.Device;
        _output.HandleDeviceEvent(DeviceEvent(type, device == 0 ? playing : (SDL_AudioDeviceID)device));

        Assert.True(_output.Playing);
        Assert.Equal(playing, _output.Device);
    }

    [Fact]
    public void No_driver_that_starts_means_no_output()
    {
        // The running output is closed first so that the next open starts audio anew and reads the
        // changed hint. The class's Dispose then disposes this output a second time, which it has
        // to tolerate.
        _output.Dispose();
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "no-such-driver");

        using var none = SdlAudioOutput.TryOpen();

        Assert.Null(none);
    }

    private static SDL_Event DeviceEvent(SDL_EventType type, SDL_AudioDeviceID device, bool recording = false)
    {
        var e = new SDL_Event { type = (uint)type };
        e.adevice.which = device;
        e.adevice.recording = recording;
        return e;
    }
}
