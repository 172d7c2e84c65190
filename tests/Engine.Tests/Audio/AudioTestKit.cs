using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

/// <summary>Generated clips, fixture files and signal measurements shared by the audio tests.</summary>
internal static class AudioTestKit
{
    public static AudioClip Sine(float hz, float seconds, int rate, float amplitude = 0.5f, string name = "sine")
    {
        var n = (int)Math.Round(seconds * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip(name, s, 1, rate);
    }

    public static AudioClip Constant(float value, int frames, int rate = 44100, string name = "dc")
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return new AudioClip(name, s, 1, rate);
    }

    /// <summary>
    /// The compiler fills caller with the path of the calling source file, so Fixtures is looked up
    /// beside the test that asks, and the source tree must exist at run time.
    /// </summary>
    public static string FixturePath(string file, [CallerFilePath] string caller = "")
        => Path.Combine(Path.GetDirectoryName(caller)!, "Fixtures", file);

    /// <summary>
    /// On interleaved data, stride is the channel count and offset the channel: stride 2 with
    /// offset 1 measures the second channel. If no sample is selected, the result is NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> x, int stride = 1, int offset = 0)
    {
        double sum = 0;
        var n = 0;
        for (var i = offset; i < x.Length; i += stride, n++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / n);
    }

    /// <summary>Estimates a tone's frequency from its rising zero crossings.</summary>
    public static double Frequency(ReadOnlySpan<float> x, int rate, int stride = 1, int offset = 0)
    {
        int first = -1, last = -1, count = 0;
        for (var i = offset + stride; i < x.Length; i += stride)
        {
            if (x[i - stride] < 0 && x[i] >= 0)
            {
                if (first < 0) first = i;
                else count++;
                last = i;
            }
        }
        // The first crossing only opens the span, so count holds whole periods. Crossings at 100,
        // 200 and 300 at 44100 Hz give 2 / (200 / 44100) = 441 Hz; fewer than two crossings give
        // 0.
        return count == 0 ? 0 : count / ((last - first) / (double)stride / rate);
    }

    public static HeadlessHost StartEngine(string dataDir)
        => new(new EngineOptions { ContentRoot = Path.Combine(dataDir, "Content"), DataDirectory = dataDir });
}

/// <summary>A sound output that records what the mixer writes.</summary>
internal sealed class CaptureOutput(int sampleRate, int framesPerAdvance) : IAudioOutput
{
    /// <summary>
    /// Grows with each Write, so one output can gather several advances.
    /// </summary>
    public List<float> Samples { get; } = new();
    public int SampleRate { get; } = sampleRate;
    public int FramesWanted { get; set; } = framesPerAdvance;
    public void Write(ReadOnlySpan<float> interleaved) => Samples.AddRange(interleaved);
}

/// <summary>
/// A sound output with a queue ahead whose device the test plays by hand: <see cref="Play"/> moves frames from the
/// front of the queue ahead to what was heard, as a device pulling from it would.
/// </summary>
internal sealed class LaneOutput(int sampleRate = 44100, int nearFrames = 256) : IAudioOutput, IAudioLane
{
    private readonly List<float> _queued = new();

    public int SampleRate { get; } = sampleRate;
    public int FramesWanted { get; set; } = nearFrames;
    public List<float> Near { get; } = new();
    public List<float> Heard { get; } = new();
    public int Clears { get; private set; }
    public IAudioLane Ahead => this;
    public int FramesQueued => _queued.Count / 2;

    public void Write(ReadOnlySpan<float> interleaved) => Near.AddRange(interleaved);

    void IAudioLane.Write(ReadOnlySpan<float> interleaved) => _queued.AddRange(interleaved);

    public int Clear()
    {
        var dropped = FramesQueued;
        _queued.Clear();
        Clears++;
        return dropped;
    }

    public void Play(int frames)
    {
        var n = Math.Min(2 * frames, _queued.Count);
        Heard.AddRange(_queued.GetRange(0, n));
        _queued.RemoveRange(0, n);
    }

    /// <summary>The left channel of what was heard, from frame <paramref name="from"/> on.</summary>
    public float[] HeardLeft(int from = 0) => Heard.Where((_, i) => i % 2 == 0).Skip(from).ToArray();
}

/// <summary>A temporary folder for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("engine-audio-").FullName;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}
