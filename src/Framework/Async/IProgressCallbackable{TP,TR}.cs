namespace Framework.Async;

/// <summary>Registers completion callbacks and progress listeners on a progress result with a value.</summary>
public interface IProgressCallbackable<TP, TR>
{
    void OnCallback(Action<IProgressResult<TP, TR>> callback);

    void OnProgressCallback(Action<TP> callback);
}
