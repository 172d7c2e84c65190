using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Puzzle;

/// <summary>The stage screen's set-up: fits the camera, shows the stage name, opens the settings panel and resets the board.</summary>
public sealed class Stage : Behaviour
{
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
        playArea.PlayHandAni();
    }

    /// <summary>A desktop window can change shape during a stage; the camera is fitted again when it does.</summary>
    protected override void Update()
    {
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

    public void ResetGame() => playArea.ResetGame();
}
