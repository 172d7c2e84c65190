using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace GamePlay.Puzzle;

/// <summary>
/// The stage screen's set-up: shows the stage name, opens the settings panel and resets the board. The camera is
/// fitted to the board and its exit by the screen's layout, for every window shape and again after each change.
/// </summary>
public sealed class Stage : Behaviour
{
    public PlayArea playArea = null!;
    public Label stageName = null!;
    public SceneObject settingObj = null!;
    public Button setting = null!;

    protected override void Start()
    {
        Vibration.Init();
        setting.OnClick.AddListener(() => settingObj.SetActive(true));
        stageName.Text = Store.CurStageConfig.GetStageName();
        playArea.PlayHandAni();
    }

    public void ResetGame() => playArea.ResetGame();
}
