namespace Framework.Async;

/// <summary>Registers completion callbacks and progress listeners on a progress result.</summary>
public interface IProgressCallbackable<TP>
{
    void OnCallback(Action<IProgressResult<TP>> callback);

    /// <summary>Calls <paramref name="callback"/> at each progress update while pending, or once with the last progress when already done.</summary>
    void OnProgressCallback(Action<TP> callback);
}

/// <summary>Registers completion callbacks and progress listeners on a progress result with a value.</summary>
public interface IProgressCallbackable<TP, TR>
{
    void OnCallback(Action<IProgressResult<TP, TR>> callback);

    void OnProgressCallback(Action<TP> callback);
}
