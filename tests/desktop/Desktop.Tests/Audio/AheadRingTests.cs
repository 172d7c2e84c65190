/*
 * Checks AheadRing with numbered frames, so a lost, repeated or swapped frame shows as a wrong
 * number. Two tests use one thread and small rings whose counts can be worked out by hand; the
 * third has one thread write and clear while another takes. Ring counts are in stereo frames but
 * buffers are float arrays with two samples per frame, hence the factor 2 in their sizes.
 */
using Engine.Desktop.Audio;

namespace Desktop.Tests.Audio;

/// <summary>
/// The ring the music waits in between the main thread and SDL's audio thread: frames come out in the order they went
/// in, across the ring's end, and a drop while the other thread takes frames leaves each frame heard once or dropped.
/// </summary>
public sealed class AheadRingTests
{
    /// <summary>Stereo frames whose left and right samples both hold the frame's number.</summary>
    private static float[] Frames(int first, int count)
    {
        var s = new float[2 * count];
        for (var i = 0; i < count; i++) s[2 * i] = s[2 * i + 1] = first + i;
        return s;
    }

    [Fact]
    public void Frames_come_out_in_order_across_the_end_of_the_ring_and_a_full_ring_takes_no_more()
    {
        var ring = new AheadRing(10);
        var taken = new float[2 * 10];

        Assert.Equal(7, ring.Write(Frames(0, 7)));
        Assert.Equal(5, ring.Take(taken.AsSpan(0, 2 * 5)));
        Assert.Equal(Frames(0, 5), taken[..10]);
        // Two of the first seven frames are still queued, so eight of the nine offered (7 to 15)
        // fit and frame 15 is refused; the full take below then yields 5 to 14.
        Assert.Equal(8, ring.Write(Frames(7, 9)));
        Assert.Equal(10, ring.FramesQueued);
        Assert.Equal(0, ring.Write(Frames(15, 1)));

        Assert.Equal(10, ring.Take(taken));
        Assert.Equal(Frames(5, 10), taken);
        Assert.Equal(0, ring.FramesQueued);
        Assert.Equal(0, ring.Take(taken));
    }

    [Fact]
    public void A_drop_returns_the_frames_not_yet_taken_and_what_is_written_after_it_comes_next()
    {
        var ring = new AheadRing(8);
        var taken = new float[2 * 3];
        ring.Write(Frames(0, 6));
        ring.Take(taken);

        Assert.Equal(3, ring.Clear());
        Assert.Equal(0, ring.FramesQueued);
        Assert.Equal(0, ring.Clear());
        ring.Write(Frames(100, 3));
        Assert.Equal(3, ring.Take(taken));
        Assert.Equal(Frames(100, 3), taken);
    }

    [Fact]
    public void While_another_thread_takes_frames_every_frame_written_is_taken_once_or_dropped_and_in_order()
    {
        var ring = new AheadRing(4096);
        const int total = 2_000_000;
        var heard = new List<float>(total);
        var written = 0;
        var dropped = 0;
        var torn = 0;
        using var done = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            var into = new float[2 * 300];
            // Runs on after the writer is done until the ring is empty; otherwise the last frames
            // would be neither heard nor dropped and the total would not add up.
            while (!done.IsSet || ring.FramesQueued > 0)
            {
                var n = ring.Take(into);
                for (var i = 0; i < n; i++)
                {
                    if (into[2 * i] != into[2 * i + 1]) torn++;
                    heard.Add(into[2 * i]);
                }
            }
        });
        reader.Start();
        var random = new Random(7);
        while (written < total)
        {
            var count = random.Next(1, 1000);
            // Only accepted frames advance the count, so a refused tail is offered again with the
            // same numbers on the next pass.
            written += ring.Write(Frames(written, Math.Min(count, total - written)));
            if (random.Next(20) == 0) dropped += ring.Clear();
        }
        done.Set();
        reader.Join();

        // The reader's list and torn count are read only after Join, so they need no lock.
        Assert.Equal(0, torn);
        Assert.Equal(total, heard.Count + dropped);
        for (var i = 1; i < heard.Count; i++)
            if (heard[i] <= heard[i - 1]) Assert.Fail($"frame {heard[i]} was heard after {heard[i - 1]}");
    }
}
