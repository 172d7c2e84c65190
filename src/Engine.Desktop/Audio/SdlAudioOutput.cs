using System.Diagnostics;
using Engine.Hosting;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Audio;

/// <summary>
/// The default playback device as a 44100 Hz stereo float SDL audio stream, topped up by the mixer once per frame.
/// SDL moves the stream to the system's new default device by itself; when the device is lost with none to move to
/// (the last one unplugged) or the stream fails, the output turns into a silent sink that takes the frames of the
/// time that passed, so the game goes on and its sounds end when they would have been heard to end, and the next
/// playback device the system adds opens the stream again. Main thread only: the backend's event pump hands the
/// audio device events to <see cref="HandleDeviceEvent"/>.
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

    private SDL_AudioStream* _stream;
    private long _silentClock;
    private double _silentCarry;
    private bool _disposed;

    private SdlAudioOutput(SDL_AudioStream* stream) => _stream = stream;

    /// <summary>
    /// Starts SDL's audio and opens the default playback device, or returns null where there is none (SDL's audio
    /// is then shut down again).
    /// </summary>
    public static SdlAudioOutput? TryOpen()
    {
        if (!DriverChosen() && !SoundServerLikely()) return null;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return null;
        var stream = OpenStream();
        if (stream == null)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        return new SdlAudioOutput(stream);
    }

    private static SDL_AudioStream* OpenStream()
    {
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = Rate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, null, IntPtr.Zero);
        if (stream == null) return null;
        // A device stream opens paused.
        if (SDL_ResumeAudioStreamDevice(stream)) return stream;
        SDL_DestroyAudioStream(stream);
        return null;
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

    /// <summary>True while a device plays the stream; false while the output is a silent sink waiting for a device.</summary>
    public bool Playing => _stream != null;

    /// <summary>The device the stream plays on (the one its loss is reported for); none while silent.</summary>
    public SDL_AudioDeviceID Device => _stream != null ? SDL_GetAudioStreamDevice(_stream) : 0;

    public int SampleRate => Rate;

    /// <summary>The frames that top the stream's queue up to its target; while silent, the frames of the time since the last call.</summary>
    public int FramesWanted
    {
        get
        {
            if (_stream != null)
            {
                var queued = SDL_GetAudioStreamQueued(_stream);
                if (queued >= 0) return Math.Max(0, QueueFrames - queued / BytesPerFrame);
                Lose();
            }
            return SilentFrames();
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_stream == null || interleaved.IsEmpty) return;
        bool put;
        fixed (float* data = interleaved) put = SDL_PutAudioStreamData(_stream, (IntPtr)data, interleaved.Length * sizeof(float));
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
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED when _stream != null && !e.adevice.recording && (e.adevice.which == Device || !DeviceAnswers()):
                Lose();
                break;
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED when _stream == null && !e.adevice.recording:
                Reopen();
                break;
        }
    }

    // SDL names the stream's own device when it is lost; a removed device that is not it is asked after too, in case
    // the loss is reported only for the physical device the stream played on.
    private bool DeviceAnswers()
    {
        SDL_AudioSpec deviceFormat;
        int frames;
        return SDL_GetAudioDeviceFormat(Device, &deviceFormat, &frames);
    }

    private void Lose()
    {
        if (_stream == null) return;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        _silentClock = Stopwatch.GetTimestamp();
        _silentCarry = 0;
        Engine.Core.Debug.LogWarning("The sound device is gone; the game goes on without sound until a device returns.");
    }

    private void Reopen()
    {
        _stream = OpenStream();
        if (_stream != null) Engine.Core.Debug.Log("A sound device is back; the game's sound plays on it.");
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
        if (_stream != null) SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
