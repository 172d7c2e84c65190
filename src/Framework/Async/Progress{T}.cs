using Framework.Execution;

namespace Framework.Async;

using Log = Framework.Log.Log;

/// <summary>
/// Reports progress values to a handler and to <see cref="ProgressChanged"/> subscribers, on the main thread (posted,
/// without waiting; at once when reported there) or on the reporting thread.
/// </summary>
public class Progress<T> : IProgress<T>
{
    private readonly bool _runOnMainThread;
    private readonly Action<T>? _handler;

    /// <summary>A reporter without a handler that raises <see cref="ProgressChanged"/> on the main thread.</summary>
    public Progress()
    {
        _runOnMainThread = true;
    }

    public Progress(Action<T> handler) : this(handler, true)
    {
        ArgumentNullException.ThrowIfNull(handler);
    }

    public Progress(Action<T>? handler, bool runOnMainThread)
    {
        _handler = handler;
        _runOnMainThread = runOnMainThread;
    }

    public event EventHandler<T>? ProgressChanged;

    public void Report(T value) => OnReport(value);

    protected virtual void OnReport(T value)
    {
        if (_handler == null && ProgressChanged == null) return;
        try
        {
            if (_runOnMainThread) Executors.RunOnMainThread(() => Raise(value));
            else RaiseProgressChanged(value);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Calls the handler, then the subscribers with this reporter and the value.</summary>
    protected void RaiseProgressChanged(T value)
    {
        _handler?.Invoke(value);
        ProgressChanged?.Invoke(this, value);
    }

    // A posted report fails on the main thread, away from OnReport's guard.
    private void Raise(T value)
    {
        try
        {
            RaiseProgressChanged(value);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
