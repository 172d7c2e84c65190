using System.Collections.Concurrent;

namespace Framework.Core;

/// <summary>
/// Remembers every singleton holder that has made an instance, so that tests can forget them all at once: the
/// holders are generic, and the closed forms a run has used cannot be listed by reflection.
/// </summary>
internal static class SingletonInstances
{
    private static readonly ConcurrentDictionary<Type, Action> Forget = new();

    /// <summary>Called by a holder when it makes its instance; <paramref name="forget"/> drops that instance.</summary>
    internal static void Made(Type holder, Action forget) => Forget.TryAdd(holder, forget);

    /// <summary>Drops the instance of every holder that has made one; the next access makes a fresh one.</summary>
    internal static void ForgetAll()
    {
        foreach (var forget in Forget.Values) forget();
    }
}
