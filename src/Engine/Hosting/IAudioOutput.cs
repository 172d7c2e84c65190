namespace Engine.Hosting;

/// <summary>
/// A stereo float sample sink fed by the engine's mixer: the near queue, topped up every frame a sound plays so a
/// new sound is heard at once, and, where the output has one, a second queue filled seconds ahead for steady sound,
/// so a frame loop with nothing else to do sleeps while music plays.
/// </summary>
public interface IAudioOutput
{
    int SampleRate { get; }

    /// <summary>How many stereo frames the near queue can take now.</summary>
    int FramesWanted { get; }

    /// <summary>Queues interleaved stereo samples (left, right, left, ...) on the near queue.</summary>
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>The queue filled seconds ahead, played mixed with the near one; null where the output has none.</summary>
    IAudioLane? Ahead => null;
}
