using Framework.Execution;

namespace Framework.Async;

/// <summary>
/// Runs the hook lists of the tasks. Lists are read by index up to their length at that moment, so a hook
/// registered while the routine runs is taken if the routine has not reached its list yet.
/// </summary>
internal static class TaskHooks
{
    public static void Run(List<Action> hooks)
    {
        for (var i = 0; i < hooks.Count; i++) hooks[i]();
    }

    public static void Run<T>(List<Action<T>> hooks, T arg)
    {
        for (var i = 0; i < hooks.Count; i++) hooks[i](arg);
    }

    /// <summary>Runs the hooks on the main thread and blocks until they ran; an error they raise is raised here.</summary>
    public static void RunOnMainThread(List<Action> hooks)
    {
        if (hooks.Count > 0) Executors.RunOnMainThread(() => Run(hooks), true);
    }

    public static void RunOnMainThread<T>(List<Action<T>> hooks, T arg)
    {
        if (hooks.Count > 0) Executors.RunOnMainThread(() => Run(hooks, arg), true);
    }
}
