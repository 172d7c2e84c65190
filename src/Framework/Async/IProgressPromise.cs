namespace Framework.Async;

/// <summary>The producer side of a progress result: reports progress, then completes.</summary>
public interface IProgressPromise<TP> : IPromise
{
    TP Progress { get; }

    /// <summary>Stores <paramref name="progress"/> and tells the progress listeners, on the calling thread.</summary>
    void UpdateProgress(TP progress);
}

/// <summary>The producer side of a progress result with a value of type <typeparamref name="TR"/>.</summary>
public interface IProgressPromise<TP, TR> : IProgressPromise<TP>, IPromise, IPromise<TR>
{
}
