using Framework.Async;

namespace GamePlay.Puzzle;

/// <summary>
/// Makes random legal layouts whose minimum lies in a band: it draws random layouts, measures the whole connected
/// set of positions of each at once, and picks one of the set's positions inside the band, so a hard band is found
/// at the far end of a set rather than by luck. Made on a worker; the screen looks each frame whether it is done.
/// </summary>
public static class LayoutMaker
{
    /// <summary>Random layouts tried before a band is given up as out of reach.</summary>
    public const int Attempts = 500;

    /// <summary>
    /// A layout in the band with its minimum, or null when <see cref="Attempts"/> random layouts held none or
    /// <paramref name="cancelled"/> answered true. Runs on the calling thread.
    /// </summary>
    public static (Board Layout, int Minimum)? Make(DifficultyBand band, Random random, Func<bool>? cancelled = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        var draw = new PuzzleRandom((ulong)random.NextInt64());
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (cancelled?.Invoke() == true) return null;
            var set = LayoutComponent.Build(RandomLayout.Make(draw, 2), cancelled);
            if (set == null) return null;
            var found = 0;
            var picked = -1;
            // One pass keeps a uniform pick among the positions in the band: the n-th one found replaces the pick with chance 1/n.
            for (var i = 0; i < set.Count; i++)
            {
                if (!band.Contains(set.DistanceAt(i))) continue;
                found++;
                if (random.Next(found) == 0) picked = i;
            }
            if (picked < 0) continue;
            var layout = set.PositionAt(picked);
            return (random.Next(2) == 0 ? layout : RandomLayout.Mirrored(layout), set.DistanceAt(picked));
        }
        return null;
    }

    /// <summary>
    /// Starts making a layout on a worker. The task ends with the layout, or cancelled when <see cref="Attempts"/>
    /// were not enough; cancelling the task stops the worker within a fraction of a millisecond.
    /// </summary>
    public static AsyncTask<(Board Layout, int Minimum)> Start(DifficultyBand band, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // The worker owns its own source: a Random is not safe to share across threads.
        var own = new Random(random.Next());
        var task = new AsyncTask<(Board Layout, int Minimum)>(promise =>
        {
            var made = Make(band, own, () => promise.IsCancellationRequested);
            if (made == null) promise.SetCancelled();
            else promise.SetResult(made.Value);
        }, runOnMainThread: false, cancelable: true);
        task.Start();
        return task;
    }
}
