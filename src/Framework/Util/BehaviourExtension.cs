/*
 * Switches a behaviour's Enabled flag and returns the same instance under its own type, so calls
 * can chain.
 */
using Engine.Core;

namespace Framework.Util;

public static class BehaviourExtension
{
    public static T Enable<T>(this T behaviour) where T : Behaviour
    {
        behaviour.Enabled = true;
        return behaviour;
    }

    public static T Disable<T>(this T behaviour) where T : Behaviour
    {
        behaviour.Enabled = false;
        return behaviour;
    }
}
