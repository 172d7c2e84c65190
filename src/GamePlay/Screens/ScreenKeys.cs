using Engine.Core;
using Engine.Input;
using Engine.Platform;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Screens;

/// <summary>
/// The keys every screen shares. Ctrl+Q quits. F1 opens the screen's help (see <see cref="HelpPanel"/>). Esc closes the
/// top-most open thing first, one per press: the help, an open question, then a full-window ad that may be closed;
/// only when nothing is open does it reach the screen as its back key. Each screen's controller asks once per frame, so a press is handled once.
/// </summary>
public static class ScreenKeys
{
    /// <summary>Handles Ctrl+Q and Esc; true when this frame's Esc is the screen's back key.</summary>
    public static bool BackPressed()
    {
        if (QuitPressed()) return false;
        if (!Input.GetKeyDown(KeyCode.Escape)) return false;
        Input.UseKey(KeyCode.Escape);
        if (HelpPanel.CloseOpen()) return false;
        if (Confirmation.IsOpen)
        {
            Confirmation.Cancel();
            return false;
        }
        if (CloseFullWindowAd()) return false;
        if (CodeEntry.CloseOpen()) return false;
        return true;
    }

    /// <summary>Quits on Ctrl+Q; true when it did.</summary>
    public static bool QuitPressed()
    {
        if (!Input.Control || !Input.GetKeyDown(KeyCode.Q)) return false;
        Application.Quit();
        return true;
    }

    /// <summary>True while the help, a question, a full-window ad or the code panel covers the screen.</summary>
    public static bool Covered => HelpPanel.IsOpen || Confirmation.IsOpen || FullWindowAd() != null || CodeEntry.AnyOpen;

    private static bool CloseFullWindowAd()
    {
        if (FullWindowAd() is not { } overlay) return false;
        if (overlay.CloseAd.SceneObject.ActiveInHierarchy && overlay.CloseAd.Interactable) overlay.CloseAd.OnClick.Invoke();
        return true;
    }

    private static MedioraOverlay? FullWindowAd()
        => AdsMgr.Overlay is { } overlay && overlay.Fullscreen is { IsDestroyed: false } f && f.ActiveInHierarchy ? overlay : null;
}
