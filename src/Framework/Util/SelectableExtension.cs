/*
 * Switches a selectable's interactable flag and returns it under the caller's own static type, so
 * calls chain.
 */
using Engine.UI;

namespace Framework.Util;

public static class SelectableExtension
{
    public static T EnableInteract<T>(this T selectable) where T : Selectable
    {
        selectable.Interactable = true;
        return selectable;
    }

    public static T DisableInteract<T>(this T selectable) where T : Selectable
    {
        selectable.Interactable = false;
        return selectable;
    }
}
