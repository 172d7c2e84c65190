namespace GamePlay.Storage;

/// <summary>
/// The player's counters over every stage played: play time in seconds, moves, hints, perfect solves (a win in the
/// fewest moves with no hint), the stages tried (bit <c>id - 1</c> for stage id), and the best and worst rating a
/// win earned (0 for S to 5 for E, <see cref="NoRating"/> before any rated win).
/// </summary>
public readonly record struct Statistics(long PlayTime, long Moves, long Hints, long Perfect, long Attempted, int BestRating, int WorstRating)
{
    /// <summary>The rating letters, best first; a rating is a position in this text.</summary>
    public const string Ratings = "SABCDE";

    /// <summary>The rating of no win yet.</summary>
    public const int NoRating = -1;

    /// <summary>The highest stage id the tried stages can hold.</summary>
    public const int MaxStageId = 62;

    /// <summary>Nothing played yet.</summary>
    public static Statistics None => new(0, 0, 0, 0, 0, NoRating, NoRating);

    /// <summary>Whether the stage has been tried (a move made, or won).</summary>
    public bool Tried(int stageId) => stageId is >= 1 and <= MaxStageId && (Attempted & (1L << (stageId - 1))) != 0;

    /// <summary>The counters after one more stage end.</summary>
    public Statistics With(StageEnd end)
    {
        var tried = end.Moves > 0 || end.Won;
        var rating = end.Won ? end.Rating : NoRating;
        return new Statistics(
            PlayTime + Math.Max(0, end.Seconds),
            Moves + Math.Max(0, end.Moves),
            Hints + Math.Max(0, end.Hints),
            Perfect + (end.Won && end.Perfect ? 1 : 0),
            tried && end.StageId is >= 1 and <= MaxStageId ? Attempted | (1L << (end.StageId - 1)) : Attempted,
            rating == NoRating ? BestRating : BestRating == NoRating ? rating : Math.Min(BestRating, rating),
            rating == NoRating ? WorstRating : Math.Max(WorstRating, rating));
    }

    /// <summary>
    /// The counters a save file's stage records prove: every finished stage was tried, its best time and best steps
    /// were played at least once, and its best time earned its rating. Hints and perfect solves leave no trace in the
    /// records and start at 0, as do stages tried but never finished; the worst rating is the worst of the stages'
    /// best ones, a rating the player did earn, though an earlier try may have earned a worse one.
    /// </summary>
    public static Statistics FromRecords(IReadOnlyDictionary<int, (int Steps, int Time)> records, Func<int, int, int> rate)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(rate);
        var derived = None;
        foreach (var (id, (steps, time)) in records.OrderBy(r => r.Key))
        {
            derived = derived with
            {
                PlayTime = derived.PlayTime + time,
                Moves = derived.Moves + steps,
                Attempted = id is >= 1 and <= MaxStageId ? derived.Attempted | (1L << (id - 1)) : derived.Attempted,
            };
            // A best time of 0 is unknown and earns no rating.
            if (time <= 0) continue;
            var rating = rate(id, time);
            derived = derived with
            {
                BestRating = derived.BestRating == NoRating ? rating : Math.Min(derived.BestRating, rating),
                WorstRating = Math.Max(derived.WorstRating, rating),
            };
        }
        return derived;
    }

    /// <summary>Whether every counter holds a value the game can have written; a row that fails this is rebuilt.</summary>
    public bool Valid =>
        PlayTime >= 0 && Moves >= 0 && Hints >= 0 && Perfect >= 0 && Attempted >= 0 && Attempted < 1L << MaxStageId
        && BestRating is >= NoRating and < 6 && WorstRating is >= NoRating and < 6
        && (BestRating == NoRating) == (WorstRating == NoRating) && BestRating <= WorstRating;
}
