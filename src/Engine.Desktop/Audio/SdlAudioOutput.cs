using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Hosting;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Audio;

/// <summary>
/// The default playback device as two 44100 Hz stereo float SDL audio streams that the device mixes: the near one,
/// topped up by the mixer to a short queue in every frame a sound effect plays, so a new sound is heard at once, and
/// the one ahead, which the mixer fills seconds ahead with the music, so a frame loop with only music playing can
/// sleep. The frames ahead wait in an <see cref="AheadRing"/>, from which SDL's audio thread takes what the device
/// asks for at each turn. SDL moves the device to the system's new default device by itself; when the device is lost with none to
/// move to (the last one unplugged) or a stream fails, the output turns into a silent sink that takes the frames of
/// the time that passed, so the game goes on and its sounds end when they would have been heard to end, and the next
/// playback device the system adds opens the device again. Main thread only: the backend's event pump hands the
/// audio device events to <see cref="HandleDeviceEvent"/>. SDL's audio thread pulls from the near stream under SDL's own
/// lock on it, and from the ring in the ahead stream's callback; the ring is all of this class it shares.
/// </summary>
internal sealed unsafe class SdlAudioOutput : IAudioOutput, IDisposable
{
    private const int Rate = 44100;
    private const int BytesPerFrame = 2 * sizeof(float);

    // About as far ahead as the raylib stream before it played: its 1536 waiting frames plus the part of a
    // 1024-frame buffer still playing.
    private const int QueueFrames = 2048;

    // While silent, the most frames one frame of the game is given: the mixer's first buffer size, so that a long
    // frame does not make the mixer's buffers grow for a sink that plays nothing.
    private const int SilentFramesMax = 4096;

    private readonly AheadLane _ahead;
    private SDL_AudioDeviceID _device;
    private SDL_AudioStream* _near;
    private long _silentClock;
    private double _silentCarry;
    private bool _disposed;

    // More than the mixer queues ahead.
    private const int AheadFrames = 3 * Rate;

    private SdlAudioOutput(Streams streams)
    {
        _ahead = new AheadLane(this);
        Take(streams);
    }

    /// <summary>
    /// Starts SDL's audio and opens the default playback device, or returns null where there is none (SDL's audio
    /// is then shut down again).
    /// </summary>
    public static SdlAudioOutput? TryOpen()
    {
        if (!DriverChosen() && !SoundServerLikely()) return null;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return null;
        if (OpenStreams() is { } streams) return new SdlAudioOutput(streams);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        return null;
    }

    private readonly record struct Streams(SDL_AudioDeviceID Device, IntPtr Near, IntPtr Ahead);

    /// <summary>Opens the default playback device, which plays from the start, with the two streams bound to it.</summary>
    private static Streams? OpenStreams()
    {
        var format = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = Rate };
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format);
        if (device == 0) return null;
        var near = SDL_CreateAudioStream(&format, &format);
        var ahead = SDL_CreateAudioStream(&format, &format);
        if (near != null && ahead != null && SDL_BindAudioStream(device, near) && SDL_BindAudioStream(device, ahead))
            return new Streams(device, (IntPtr)near, (IntPtr)ahead);
        if (near != null) SDL_DestroyAudioStream(near);
        if (ahead != null) SDL_DestroyAudioStream(ahead);
        SDL_CloseAudioDevice(device);
        return null;
    }

    private void Take(Streams streams)
    {
        _device = streams.Device;
        _near = (SDL_AudioStream*)streams.Near;
        _ahead.Attach((SDL_AudioStream*)streams.Ahead);
    }

    /// <summary>A driver named through SDL's hint or its environment variable is tried as asked, without probing.</summary>
    private static bool DriverChosen() => !string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_AUDIO_DRIVER));

    /// <summary>
    /// On Linux, whether a sound server socket or an ALSA playback device exists; probing without either only fills
    /// standard error with the sound libraries' complaints. Elsewhere there is always a device to try.
    /// </summary>
    private static bool SoundServerLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
    }

    /// <summary>True while a device plays the streams; false while the output is a silent sink waiting for a device.</summary>
    public bool Playing => _device != 0;

    /// <summary>The device the streams play on (the one their loss is reported for); none while silent.</summary>
    public SDL_AudioDeviceID Device => _device;

    public int SampleRate => Rate;

    /// <summary>The frames that top the near stream's queue up to its target; while silent, the frames of the time since the last call.</summary>
    public int FramesWanted
    {
        get
        {
            if (_near != null)
            {
                var queued = SDL_GetAudioStreamQueued(_near);
                if (queued >= 0) return Math.Max(0, QueueFrames - queued / BytesPerFrame);
                Lose();
            }
            return SilentFrames();
        }
    }

    public void Write(ReadOnlySpan<float> interleaved) => Put(_near, interleaved);

    public IAudioLane Ahead => _ahead;

    private void Put(SDL_AudioStream* stream, ReadOnlySpan<float> interleaved)
    {
        if (stream == null || interleaved.IsEmpty) return;
        bool put;
        fixed (float* data = interleaved) put = SDL_PutAudioStreamData(stream, (IntPtr)data, interleaved.Length * sizeof(float));
        if (!put) Lose();
    }

    /// <summary>
    /// Takes an event from SDL's queue: the loss of the stream's device makes the output silent, and a playback device
    /// added while it is silent opens the stream again. Every other event is left alone; the backend's event pump may
    /// hand it every event.
    /// </summary>
    public void HandleDeviceEvent(in SDL_Event e)
    {
        if (_disposed) return;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED when Playing && !e.adevice.recording && (e.adevice.which == Device || !DeviceAnswers()):
                Lose();
                break;
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED when !Playing && !e.adevice.recording:
                Reopen();
                break;
        }
    }

    // SDL names the streams' own device when it is lost; a removed device that is not it is asked after too, in case
    // the loss is reported only for the physical device the streams played on.
    private bool DeviceAnswers()
    {
        SDL_AudioSpec deviceFormat;
        int frames;
        return SDL_GetAudioDeviceFormat(Device, &deviceFormat, &frames);
    }

    private void Lose()
    {
        if (!Playing) return;
        Close();
        _silentClock = Stopwatch.GetTimestamp();
        _silentCarry = 0;
        _ahead.GoSilent();
        Engine.Core.Debug.LogWarning("The sound device is gone; the game goes on without sound until a device returns.");
    }

    private void Reopen()
    {
        if (OpenStreams() is not { } streams) return;
        Take(streams);
        Engine.Core.Debug.Log("A sound device is back; the game's sound plays on it.");
    }

    private void Close()
    {
        SDL_DestroyAudioStream(_near);
        _ahead.Detach();
        SDL_CloseAudioDevice(_device);
        _near = null;
        _device = 0;
    }

    private int SilentFrames()
    {
        var now = Stopwatch.GetTimestamp();
        var exact = Stopwatch.GetElapsedTime(_silentClock, now).TotalSeconds * Rate + _silentCarry;
        _silentClock = now;
        var frames = Math.Floor(exact);
        _silentCarry = exact - frames;
        if (frames < SilentFramesMax) return (int)frames;
        _silentCarry = 0;
        return SilentFramesMax;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Playing) Close();
        _ahead.Dispose();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    /// <summary>
    /// The stream the music is queued on seconds ahead, fed from the ring as the device plays. While the output is
    /// silent, a queue that only counts: what is written drains at the device's pace, so the mixer tops it up as
    /// seldom as it would a playing one.
    /// </summary>
    private sealed class AheadLane : IAudioLane, IDisposable
    {
        private readonly SdlAudioOutput _output;
        private readonly AheadRing _ring = new(AheadFrames);
        private GCHandle _self;
        private double _silentQueued;
        private long _silentSince;

        // The audio thread's own: where the frames taken from the ring wait to be put on the stream.
        private readonly float[] _feed = new float[2 * 4096];

        public AheadLane(SdlAudioOutput output)
        {
            _output = output;
            _self = GCHandle.Alloc(this);
        }

        public SDL_AudioStream* Stream { get; private set; }

        /// <summary>Feeds the stream from the ring from now on; the ring starts empty.</summary>
        public void Attach(SDL_AudioStream* stream)
        {
            _ring.Clear();
            Stream = stream;
            if (!SDL_SetAudioStreamGetCallback(stream, &Feed, GCHandle.ToIntPtr(_self))) _output.Lose();
        }

        public int FramesQueued => Stream != null ? _ring.FramesQueued : (int)Drain();

        public void Write(ReadOnlySpan<float> interleaved)
        {
            if (Stream != null) _ring.Write(interleaved);
            else _silentQueued = Drain() + interleaved.Length / 2;
        }

        public int Clear()
        {
            if (Stream != null) return _ring.Clear();
            var dropped = (int)Drain();
            _silentQueued = 0;
            return dropped;
        }

        /// <summary>Destroys the stream; SDL calls its callback no more once that returns.</summary>
        public void Detach()
        {
            SDL_DestroyAudioStream(Stream);
            Stream = null;
        }

        /// <summary>Starts counting what is written, with nothing queued.</summary>
        public void GoSilent()
        {
            _silentQueued = 0;
            _silentSince = Stopwatch.GetTimestamp();
        }

        private double Drain()
        {
            var now = Stopwatch.GetTimestamp();
            _silentQueued = Math.Max(0, _silentQueued - Stopwatch.GetElapsedTime(_silentSince, now).TotalSeconds * Rate);
            _silentSince = now;
            return _silentQueued;
        }

        /// <summary>
        /// SDL's audio thread, with the stream locked, when the device needs <paramref name="additional"/> more bytes
        /// than the stream holds: as many frames as the ring has, up to that; a short ring is heard as silence.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Feed(IntPtr self, SDL_AudioStream* stream, int additional, int total)
        {
            if (GCHandle.FromIntPtr(self).Target is not AheadLane lane) return;
            var feed = lane._feed;
            for (var left = (additional + BytesPerFrame - 1) / BytesPerFrame; left > 0;)
            {
                var frames = lane._ring.Take(feed.AsSpan(0, 2 * Math.Min(left, feed.Length / 2)));
                if (frames == 0) return;
                fixed (float* data = feed) SDL_PutAudioStreamData(stream, (IntPtr)data, frames * BytesPerFrame);
                left -= frames;
            }
        }

        public void Dispose()
        {
            if (_self.IsAllocated) _self.Free();
        }
    }
}
