using Engine.Core;
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// One voice's window onto a streamed clip: a few thousand decoded frames ahead of the read position and a few seconds
/// behind it, refilled from the voice's own decoder as the position moves on, and sought when it jumps (a loop, a new
/// start time). The seconds behind are there for a voice queued ahead of the frames and moved back to what was heard,
/// which then plays on without decoding the file again from its start. Once the clip has been decoded whole the
/// window is the whole clip and the voice's own decoder and window are let go. Damage in
/// the file ends the window where it is met: the clip is marked damaged and one warning names it. Main thread only.
/// </summary>
internal sealed class StreamCursor
{
    private const int WindowFrames = 16384;

    // More than the mixer queues ahead at the usual pitches, with its filter's warm-up.
    private const double HistorySeconds = 3;

    private readonly int _history;

    private readonly AudioClip _clip;
    private readonly byte[] _encoded;
    // Made on the first fill: a voice that starts once the clip has been decoded whole never needs it.
    private float[] _window = [];
    private VorbisReader? _reader;
    private int _start;
    private int _count;
    private int _next;
    private bool _holdsWhole;

    public StreamCursor(AudioClip clip, byte[] encoded)
    {
        _clip = clip;
        _encoded = encoded;
        _history = (int)(HistorySeconds * clip.SampleRate);
    }

    /// <summary>
    /// Makes frames <paramref name="frame"/> and, where the clip has it, the one after it available to
    /// <see cref="Window"/>; false once the clip is damaged there or before.
    /// </summary>
    public bool Ensure(int frame)
    {
        if (TakeWhole()) return true;
        var last = Math.Min(frame + 1, _clip.FrameCount - 1);
        if (frame >= _start && last < _start + _count) return true;
        if (_clip.Damaged) return false;
        if (frame >= _clip.DamagedAt) return Damage($"a page of the file is damaged at {frame / (double)_clip.SampleRate:0.##} s");
        return Fill(frame, last);
    }

    /// <summary>
    /// Called when the read position passes the clip's end: false, with the warning, where the end is only where the
    /// decoder gave up on a damaged page, so neither the rest of the file nor a loop plays.
    /// </summary>
    public bool PassEnd()
    {
        if (_clip.DamagedAt == null) return true;
        return !_clip.Damaged && Damage($"a page of the file is damaged at {_clip.FrameCount / (double)_clip.SampleRate:0.##} s");
    }

    /// <summary>
    /// The decoded frames from <paramref name="first"/> up to <paramref name="end"/> (not included), interleaved from
    /// the span's start; valid until the next <see cref="Ensure"/>.
    /// </summary>
    public ReadOnlySpan<float> Window(out int first, out int end)
    {
        first = _start;
        end = _start + _count;
        return _window.AsSpan(0, _count * _clip.Channels);
    }

    /// <summary>Whether the clip's whole samples are the window, taking them the first time they are there.</summary>
    private bool TakeWhole()
    {
        if (_holdsWhole) return true;
        if (_clip.Whole is not { } whole) return false;
        _holdsWhole = true;
        _reader?.Dispose();
        _reader = null;
        _window = whole;
        _start = 0;
        _count = _clip.FrameCount;
        return true;
    }

    private bool Fill(int frame, int last)
    {
        var channels = _clip.Channels;
        try
        {
            if (_window.Length == 0) _window = new float[(_history + WindowFrames) * channels];
            var size = _window.Length / channels;
            if (frame >= _start && frame < _start + _count)
            {
                // Moving on: the frames still ahead and the history behind stay, and the decoder carries on where it stopped.
                var from = Math.Max(_start, frame - _history);
                if (from > _start)
                {
                    var keep = _start + _count - from;
                    Array.Copy(_window, (from - _start) * channels, _window, 0, keep * channels);
                    _count = keep;
                    _start = from;
                }
            }
            else
            {
                SeekTo(frame);
                _count = 0;
                _start = frame;
            }
            // Decoding goes only a window's length past the asked frame; the history behind it fills as play moves on.
            var fill = Math.Min(size, frame - _start + WindowFrames);
            while (_count < fill)
            {
                var read = _reader!.ReadSamples(_window, _count * channels, (fill - _count) * channels) / channels;
                if (read <= 0) break;
                _count += read;
            }
            _next = _start + _count;
            if (last < _start + _count) return true;
            return Damage($"the file ends at {_next / (double)_clip.SampleRate:0.##} s of its stated {_clip.Length:0.##} s");
        }
        // Whatever the decoder throws on a damaged file, the sound stops and the frame loop goes on.
        catch (Exception ex)
        {
            return Damage($"{ex.Message.TrimEnd('.')} (at {frame / (double)_clip.SampleRate:0.##} s)");
        }
    }

    // The decoder's own seek lands off the asked frame in this version of it, so a jump starts a new decoder at the
    // beginning when it goes back and decodes its way forward. Jumps are rare: a loop's return and a new start time.
    private void SeekTo(int frame)
    {
        if (_reader == null || frame < _next)
        {
            _reader?.Dispose();
            _reader = OggDecoder.Open(_encoded);
            _next = 0;
        }
        var channels = _clip.Channels;
        while (_next < frame)
        {
            var want = Math.Min(WindowFrames, frame - _next);
            var read = _reader.ReadSamples(_window, 0, want * channels) / channels;
            if (read <= 0) return;
            _next += read;
        }
    }

    private bool Damage(string reason)
    {
        _count = 0;
        _reader?.Dispose();
        _reader = null;
        if (_clip.Damaged) return false;
        _clip.Damaged = true;
        Debug.LogWarning($"Audio '{_clip.Name}' is damaged and stops there: {reason}. The game goes on without it.");
        return false;
    }
}
