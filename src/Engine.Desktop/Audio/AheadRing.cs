namespace Engine.Desktop.Audio;

/// <summary>
/// The frames queued ahead, between the main thread, which writes them and may drop the unplayed ones, and SDL's audio
/// thread, which takes them as the device needs them. The audio stream then holds only what the device asks for at
/// each turn, where a stream holding seconds made SDL walk every chunk of them on every query.
/// Neither thread takes a lock: the writer alone moves the written count and writes only into slots the reader has
/// let go; the reader copies frames out first and then claims them by moving the read count on with a
/// compare-and-swap, which a drop by the writer (moving the read count to the written one) makes fail, so a frame is
/// either heard once or counted as dropped, never both.
/// </summary>
internal sealed class AheadRing(int capacityFrames)
{
    private const int Channels = 2;

    private readonly float[] _samples = new float[Channels * capacityFrames];
    private long _written;
    private long _read;

    public int CapacityFrames => capacityFrames;

    /// <summary>Frames written and not yet taken; any thread.</summary>
    public int FramesQueued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>
    /// Queues interleaved stereo frames after those queued, as many as there is room for; the writer's thread. Returns
    /// the frames queued.
    /// </summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        var written = _written;
        var frames = Math.Min(interleaved.Length / Channels, capacityFrames - (int)(written - Volatile.Read(ref _read)));
        if (frames <= 0) return 0;
        var at = (int)(written % capacityFrames);
        var first = Math.Min(frames, capacityFrames - at);
        interleaved[..(Channels * first)].CopyTo(_samples.AsSpan(Channels * at));
        interleaved.Slice(Channels * first, Channels * (frames - first)).CopyTo(_samples);
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    /// <summary>Drops every frame not yet taken and returns how many; the writer's thread.</summary>
    public int Clear()
    {
        var written = _written;
        while (true)
        {
            var read = Volatile.Read(ref _read);
            if (Interlocked.CompareExchange(ref _read, written, read) == read) return (int)(written - read);
        }
    }

    /// <summary>
    /// Copies up to <paramref name="into"/>'s length in frames from the front of the queue into it and takes them off;
    /// the reader's thread. Returns the frames taken.
    /// </summary>
    public int Take(Span<float> into)
    {
        while (true)
        {
            var read = Volatile.Read(ref _read);
            var frames = (int)Math.Min(into.Length / Channels, Volatile.Read(ref _written) - read);
            if (frames <= 0) return 0;
            var at = (int)(read % capacityFrames);
            var first = Math.Min(frames, capacityFrames - at);
            _samples.AsSpan(Channels * at, Channels * first).CopyTo(into);
            _samples.AsSpan(0, Channels * (frames - first)).CopyTo(into[(Channels * first)..]);
            if (Interlocked.CompareExchange(ref _read, read + frames, read) == read) return frames;
        }
    }
}
