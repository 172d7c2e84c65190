using Engine.Animation;
using Engine.Core;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// The result screen's ways on: Next (the following stage made current, and the stage list told to open on it),
/// Replay and Home.
/// </summary>
public sealed class WinAnimator : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    /// <summary>Shown instead of leaving when Next is pressed after the last stage.</summary>
    internal SceneObject? allStagesDone;

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its WinAnimator.");

    public void Next()
    {
        PlayHideAnimation();
        if (Store.DailyDate != null)
        {
            Loader.LoadSceneDelay(DailyScreen.SceneIndex, LeaveDelay);
            return;
        }
        // A layout from outside the table has no next stage: the stage list opens on the table's current stage.
        if (Store.PlaysOutsideLayout)
        {
            Store.CurStageConfig = Store.StageTable[Store.Db.GetConfig(Store.ConfigLevel)]!;
            Loader.LoadSceneDelay(Store.SceneStageSelector, LeaveDelay);
            return;
        }
        var id = Store.CurStageConfig.GetStageId();
        if (id >= Store.stageConfigs.Length || Store.stageConfigs[id] == null)
        {
            allStagesDone?.SetActive(true);
            return;
        }
        Store.CurStageConfig = Store.stageConfigs[id]!;
        Store.StageToSelect = Store.stageConfigs[id]!.GetStageId();
        Loader.LoadSceneDelay(Store.SceneStageSelector, LeaveDelay);
    }

    public void Replay()
    {
        PlayHideAnimation();
        Loader.LoadPreviousSceneDelay(LeaveDelay);
    }

    public void Home()
    {
        PlayHideAnimation();
        Loader.LoadStartSceneDelay(LeaveDelay);
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);
}
