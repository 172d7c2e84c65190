using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Puzzle;

/// <summary>
/// The stage screen's set-up: fits the camera, shows the stage name, opens the settings panel and resets the board.
/// Esc closes the settings panel when it is open and otherwise leaves the stage; leaving and resetting ask first
/// once a move has been made.
/// </summary>
public sealed class Stage : Behaviour
{
    public const string LeaveQuestion = "要离开本关吗？";
    public const string ResetQuestion = "要重置本关吗？";

    public PlayArea playArea = null!;
    public Label stageName = null!;
    public SceneObject settingObj = null!;
    public Button setting = null!;

    private float mSceneOrthographicSize;
    private (int W, int H) mFittedScreen;

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            mSceneOrthographicSize = cam.OrthographicSize;
            FitCamera(cam);
        }
        Vibration.Init();
        setting.OnClick.AddListener(() => settingObj.SetActive(true));
        stageName.Text = Store.CurStageConfig.GetStageName();
        if (playArea.GetComponent<BoardKeys>() is { } keys) keys.blocked = () => settingObj.ActiveSelf || ScreenKeys.Covered;
        playArea.PlayHandAni();
    }

    /// <summary>A desktop window can change shape during a stage; the camera is fitted again when it does.</summary>
    protected override void Update()
    {
        if (ScreenKeys.BackPressed())
        {
            if (settingObj.ActiveSelf) settingObj.SetActive(false);
            else playArea.animator.RequestBack();
        }
        var cam = Camera.Main;
        if (cam != null && mSceneOrthographicSize > 0 && mFittedScreen != (Screen.Width, Screen.Height)) FitCamera(cam);
    }

    private void FitCamera(Camera cam)
    {
        mFittedScreen = (Screen.Width, Screen.Height);
        cam.OrthographicSize = FitOrthographicSize(mSceneOrthographicSize, Screen.Width, Screen.Height);
    }

    /// <summary>Keeps the board's width on screens taller than 9 × 16.</summary>
    public static float FitOrthographicSize(float sceneSize, int width, int height) => sceneSize * ((float)height / width) / (16f / 9f);

    /// <summary>Resets the board, asking first when a move has been made (a reset with nothing to lose just happens).</summary>
    public void ResetGame()
    {
        if (playArea.mSteps == 0) playArea.ResetGame();
        else Confirmation.Ask(ResetQuestion, playArea.ResetGame);
    }
}
