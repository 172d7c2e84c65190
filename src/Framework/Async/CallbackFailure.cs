namespace Framework.Async;

using Log = Framework.Log.Log;

/// <summary>Reports a callback that failed, the same way for every holder; the failure goes no further.</summary>
internal static class CallbackFailure
{
    public static void Report(object holder, Exception e)
        => Log.Error(string.Format("Class[{0}] callback exception.Error:{1}", holder.GetType().Name, e));
}
