namespace Engine.Audio;

/// <summary>
/// One clip being played: a read position in clip frames (fractional, so any pitch and rate ratio works)
/// and a gain. Resamples by linear interpolation between neighbouring frames.
/// </summary>
internal struct Voice
{
    public Voice(AudioClip clip, float gain, double position = 0)
    {
        Clip = clip;
        Gain = gain;
        Position = position;
    }

    public AudioClip Clip;
    public float Gain;
    public double Position;

    /// <summary>The decoder window of a streamed clip, opened on the first mix.</summary>
    public StreamCursor? Cursor;

    /// <summary>Adds <paramref name="frames"/> stereo frames into <paramref name="stereo"/>; false once a non-looping voice has run past its end.</summary>
    public bool MixInto(Span<float> stereo, int frames, double step, bool loop)
    {
        var n = Clip.FrameCount;
        if (n == 0) return false;
        if (Clip.IsStreamed) return MixStreamed(stereo, frames, step, loop);
        var samples = Clip.Samples;
        var mono = Clip.Channels == 1;
        var pos = Position;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    Position = pos;
                    return false;
                }
                pos %= n;
            }
            var i0 = (int)pos;
            var i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            var f = (float)(pos - i0);
            float left, right;
            if (mono)
            {
                left = right = samples[i0] + (samples[i1] - samples[i0]) * f;
            }
            else
            {
                left = samples[2 * i0] + (samples[2 * i1] - samples[2 * i0]) * f;
                right = samples[2 * i0 + 1] + (samples[2 * i1 + 1] - samples[2 * i0 + 1]) * f;
            }
            stereo[2 * i] += left * Gain;
            stereo[2 * i + 1] += right * Gain;
            pos += step;
        }
        Position = loop ? pos % n : pos;
        return loop || pos < n;
    }

    // As the decoded case, except that a looping clip does not blend its last frame into its first: the two lie in
    // different decoder windows. The frames are mixed in runs straight from the decoder's window, which is asked
    // again only where a run leaves it.
    private bool MixStreamed(Span<float> stereo, int frames, double step, bool loop)
    {
        var n = Clip.FrameCount;
        if (Clip.Damaged) return false;
        Cursor ??= Clip.OpenCursor();
        var mono = Clip.Channels == 1;
        var pos = Position;
        var i = 0;
        while (i < frames)
        {
            if (pos >= n)
            {
                if (!Cursor.PassEnd() || !loop)
                {
                    Position = pos;
                    return false;
                }
                pos %= n;
            }
            if (!Cursor.Ensure((int)pos))
            {
                Position = pos;
                return false;
            }
            var window = Cursor.Window(out var first, out var end);
            for (; i < frames && pos < n; i++)
            {
                var i0 = (int)pos;
                var i1 = i0 + 1 < n ? i0 + 1 : i0;
                if (i0 < first || i1 >= end) break;
                var f = (float)(pos - i0);
                float left, right;
                if (mono)
                {
                    var a = window[i0 - first];
                    left = right = a + (window[i1 - first] - a) * f;
                }
                else
                {
                    var l0 = window[2 * (i0 - first)];
                    var r0 = window[2 * (i0 - first) + 1];
                    left = l0 + (window[2 * (i1 - first)] - l0) * f;
                    right = r0 + (window[2 * (i1 - first) + 1] - r0) * f;
                }
                stereo[2 * i] += left * Gain;
                stereo[2 * i + 1] += right * Gain;
                pos += step;
            }
        }
        if (pos >= n && !Cursor.PassEnd())
        {
            Position = pos;
            return false;
        }
        Position = loop ? pos % n : pos;
        return loop || pos < n;
    }

    /// <summary>Moves the read position as if <paramref name="frames"/> output frames had been mixed; false once a non-looping voice has ended.</summary>
    public bool Skip(double frames, double step, bool loop)
    {
        var n = Clip.FrameCount;
        if (n == 0) return false;
        Position += frames * step;
        if (Position < n) return true;
        if (!loop) return false;
        Position %= n;
        return true;
    }
}
