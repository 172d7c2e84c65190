using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// Copies the code of the stage's start layout to the system clipboard, from the settings panel's 复制代码 or Ctrl+C,
/// and says so for a moment under the title, so a player can send the layout to a friend or keep it.
/// </summary>
public sealed class StageCodeCopy : Behaviour
{
    /// <summary>How long the confirmation stays, in seconds.</summary>
    public const float NoticeSeconds = 2.5f;

    private float _shownAt = float.NegativeInfinity;

    [NonSerialized] public Label notice = null!;

    /// <summary>When it answers true (a panel or question is open), Ctrl+C is left to it.</summary>
    [NonSerialized] public Func<bool>? blocked;

    /// <summary>The code of the start layout of the stage being played.</summary>
    public static string Code => LayoutCode.Write(Board.FromBlocks(Store.CurStageConfig.GetBlocks()));

    /// <summary>Puts the code on the clipboard and shows the confirmation; a platform without a clipboard shows the code to copy by hand.</summary>
    public void Copy()
    {
        var code = Code;
        if (EngineLoop.TryGetCurrent(out var loop) && loop.Input.Clipboard is { } clipboard)
        {
            clipboard.SetText(code);
            notice.Text = Texts.Format("code.copied", code);
        }
        else
        {
            notice.Text = Texts.Format("code.shown", code);
        }
        notice.SceneObject.SetActive(true);
        _shownAt = Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (notice.SceneObject.ActiveSelf && Time.UnscaledTime - _shownAt > NoticeSeconds) notice.SceneObject.SetActive(false);
        if (blocked?.Invoke() == true || !Input.Control || Input.Shift || Input.Alt || !Input.GetKeyDown(KeyCode.C)) return;
        Input.UseKey(KeyCode.C);
        Copy();
    }
}
