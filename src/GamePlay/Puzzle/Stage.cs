using Engine.Core;
using Engine.Platform;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Puzzle;

/// <summary>
/// The stage screen's set-up: shows the stage name, opens the settings panel and resets the board. The camera is
/// fitted to the board and its exit by the screen's layout, for every window shape and again after each change.
/// Esc closes the settings panel when it is open and otherwise leaves the stage; leaving and resetting ask first
/// once a move has been made.
/// </summary>
public sealed class Stage : Behaviour
{
    public static string LeaveQuestion => Texts.Get("stage.leaveQuestion");
    public static string ResetQuestion => Texts.Get("stage.resetQuestion");

    public PlayArea playArea = null!;
    public Label stageName = null!;
    public SceneObject settingObj = null!;
    public Button setting = null!;

    protected override void Start()
    {
        Vibration.Init();
        setting.OnClick.AddListener(() => settingObj.SetActive(true));
        stageName.Text = Store.CurStageConfig.GetNumberedName();
        if (playArea.GetComponent<BoardKeys>() is { } keys) keys.blocked = () => settingObj.ActiveSelf || ScreenKeys.Covered;
        playArea.PlayHandAni();
    }

    protected override void Update()
    {
        if (!ScreenKeys.BackPressed()) return;
        if (settingObj.ActiveSelf) settingObj.SetActive(false);
        else playArea.animator.RequestBack();
    }

    /// <summary>Resets the board, asking first when a move has been made (a reset with nothing to lose just happens).</summary>
    public void ResetGame()
    {
        if (playArea.mSteps == 0) playArea.ResetGame();
        else Confirmation.Ask(ResetQuestion, playArea.ResetGame);
    }
}
