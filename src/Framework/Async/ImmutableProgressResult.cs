namespace Framework.Async;

/// <summary>A progress result that is complete when constructed, with the given progress.</summary>
public class ImmutableProgressResult<TP> : ProgressResult<TP>
{
    public ImmutableProgressResult(TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetResult(null);
    }

    public ImmutableProgressResult(object? result, TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetResult(result);
    }

    public ImmutableProgressResult(Exception exception, TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetException(exception);
    }
}

/// <summary>A progress result with a value that is complete when constructed, with the given progress.</summary>
public class ImmutableProgressResult<TP, TR> : ProgressResult<TP, TR>
{
    public ImmutableProgressResult(TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetResult((object?)null);
    }

    public ImmutableProgressResult(TR result, TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetResult(result);
    }

    public ImmutableProgressResult(Exception exception, TP progress) : base(false)
    {
        UpdateProgress(progress);
        SetException(exception);
    }
}
