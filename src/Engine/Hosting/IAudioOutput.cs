namespace Engine.Hosting;

/// <summary>A stereo float sample sink fed by the engine's mixer once per frame.</summary>
public interface IAudioOutput
{
    int SampleRate { get; }

    /// <summary>How many stereo frames the output can take now.</summary>
    int FramesWanted { get; }

    /// <summary>Queues interleaved stereo samples (left, right, left, ...).</summary>
    void Write(ReadOnlySpan<float> interleaved);
}
