using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// The help of a screen: F1 or the screen's "?" button opens a card with how to play and every key of the screen
/// (from <see cref="KeyTable"/>); F1 again, Esc or the card's close button closes it. While it is open the card's dim
/// takes the pointer and <see cref="ScreenKeys.Covered"/> holds the screen's own keys back, so the screen under it
/// is left as it was. The component sits on an object that stays active, so F1 is heard with the card shut.
/// </summary>
public sealed class HelpPanel : Behaviour
{
    private static HelpPanel? s_open;

    /// <summary>The card's canvas, shown while the help is open.</summary>
    [NonSerialized] public SceneObject card = null!;

    /// <summary>Which screen's keys to list; the result screen answers the replay while that runs.</summary>
    [NonSerialized] public Func<HelpScreen> screen = () => HelpScreen.MainMenu;

    /// <summary>Fills the card for a screen in the run's language; set by the scene.</summary>
    [NonSerialized] public Action<HelpScreen> fill = _ => { };

    private Component? _focusBefore;
    private HelpScreen _shown;

    /// <summary>True while a screen's help is open.</summary>
    public static bool IsOpen => s_open is { IsDestroyed: false } open && open.card is { IsDestroyed: false } c && c.ActiveSelf;

    /// <summary>The screen the open help lists, if one is open.</summary>
    public static HelpScreen? Showing => IsOpen ? s_open!._shown : null;

    /// <summary>Closes the open help; true when one was open.</summary>
    public static bool CloseOpen()
    {
        if (!IsOpen) return false;
        s_open!.Close();
        return true;
    }

    public void Open()
    {
        if (IsOpen) return;
        _shown = screen();
        fill(_shown);
        if (EngineLoop.TryGetCurrent(out var loop))
        {
            _focusBefore = loop.EventSystem.FocusedControl;
            loop.EventSystem.SetFocusedControl(null);
        }
        ScreenLayout.Show(card);
        s_open = this;
        Texts.Changed += Refill;
    }

    public void Close()
    {
        if (card is { IsDestroyed: false }) card.SetActive(false);
        Texts.Changed -= Refill;
        if (s_open == this) s_open = null;
        if (EngineLoop.TryGetCurrent(out var loop) && _focusBefore is { IsDestroyed: false }) loop.EventSystem.SetFocusedControl(_focusBefore);
        _focusBefore = null;
    }

    private void Refill() => fill(_shown);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1))
        {
            Input.UseKey(KeyCode.F1);
            if (IsOpen) Close();
            else Open();
        }
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Close();
        }
    }

    protected override void OnDestroy()
    {
        Texts.Changed -= Refill;
        if (s_open == this) s_open = null;
    }

    /// <summary>Forgets the open help of an engine that has ended.</summary>
    internal static void ResetForTests() => s_open = null;
}
