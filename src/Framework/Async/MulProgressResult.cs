namespace Framework.Async;

/// <summary>
/// Combines progress results: its progress is the mean of theirs (1 for a finished one), and it completes one frame
/// after the last finished, on the main thread, failing with the joined error texts when any of them failed.
/// Sub-results are added from one thread.
/// </summary>
public class MulProgressResult : MulProgressResultBase<float>
{
    public MulProgressResult(params IProgressResult<float>[] allProgress) : this(false, allProgress)
    {
    }

    public MulProgressResult(bool cancelable, params IProgressResult<float>[] allProgress) : base(cancelable, allProgress)
    {
    }

    /// <summary>A free label for the caller; the composite does not use it.</summary>
    public string? Name { get; set; }

    protected override float ComputeProgress()
    {
        var sum = 0f;
        foreach (var r in AllProgress) sum += r.IsDone ? 1f : r.Progress;
        return sum / AllProgress.Count;
    }
}

/// <summary>
/// Combines progress results weighted by their sizes: its progress is the amount done over the total amount (a
/// finished one counts whole), and it completes one frame after the last finished, on the main thread, failing with
/// the joined error texts when any of them failed. Sub-results are added from one thread.
/// </summary>
public class MulProgressResult<T> : MulProgressResultBase<T> where T : IMulProgress
{
    public MulProgressResult(params IProgressResult<T>[] allProgress) : this(false, allProgress)
    {
    }

    public MulProgressResult(bool cancelable, params IProgressResult<T>[] allProgress) : base(cancelable, allProgress)
    {
    }

    protected override float ComputeProgress()
    {
        var done = 0f;
        var total = 0f;
        foreach (var r in AllProgress)
        {
            var p = r.Progress;
            if (p == null) continue;
            done += r.IsDone ? p.Total : p.Current;
            total += p.Total;
        }
        // Sizes that sum to nothing give no share to measure; report only whether all is finished.
        return total > 0 ? done / total : CheckAllFinish() ? 1f : 0f;
    }
}
