using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The sound card as a 44100 Hz stereo float stream. The mixer's samples wait in a small queue and go to
/// the stream a whole sub-buffer at a time whenever the stream has played one (a partial sub-buffer would
/// be padded with silence and click). Main thread only.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int Rate = 44100;
    private const int SubBufferFrames = 1024;
    private const int QueueFrames = 1536;

    private readonly float[] _queue = new float[2 * QueueFrames];
    private readonly float[] _chunk = new float[2 * SubBufferFrames];
    private AudioStream _stream;
    private int _head;
    private int _count;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default sound device, or returns null where there is none or raylib has no build for the system (Linux on arm64).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (!SoundServerLikely()) return null;
        try
        {
            return Open();
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private static RaylibAudioOutput? Open()
    {
        // raylib's notes on opening the device are not for players.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    /// <summary>
    /// On Linux, whether a sound server socket or an ALSA playback device exists; probing without either
    /// only fills standard error with the sound libraries' complaints. Elsewhere there is always a device to try.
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

    public int SampleRate => Rate;

    public int FramesWanted
    {
        get
        {
            Pump();
            return QueueFrames - _count;
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var frames = Math.Min(interleaved.Length / 2, QueueFrames - _count);
        var tail = (_head + _count) % QueueFrames;
        for (var f = 0; f < frames; f++)
        {
            var at = 2 * ((tail + f) % QueueFrames);
            _queue[at] = interleaved[2 * f];
            _queue[at + 1] = interleaved[2 * f + 1];
        }
        _count += frames;
        Pump();
    }

    private unsafe void Pump()
    {
        while (_count >= SubBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var f = 0; f < SubBufferFrames; f++)
            {
                var at = 2 * ((_head + f) % QueueFrames);
                _chunk[2 * f] = _queue[at];
                _chunk[2 * f + 1] = _queue[at + 1];
            }
            _head = (_head + SubBufferFrames) % QueueFrames;
            _count -= SubBufferFrames;
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, SubBufferFrames);
        }
    }

    public void Dispose()
    {
        if (_stream.Buffer == IntPtr.Zero) return;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
