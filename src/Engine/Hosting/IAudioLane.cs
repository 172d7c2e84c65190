namespace Engine.Hosting;

/// <summary>A queue of an <see cref="IAudioOutput"/> that the mixer fills as far ahead as it likes.</summary>
public interface IAudioLane
{
    /// <summary>Stereo frames written and not yet played.</summary>
    int FramesQueued { get; }

    /// <summary>Queues interleaved stereo samples after those already queued.</summary>
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>Drops every frame not yet played, so that what follows is heard next, and returns how many it dropped.</summary>
    int Clear();
}
