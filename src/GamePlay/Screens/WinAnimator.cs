using Engine.Animation;
using Engine.Platform;
using Engine.Core;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// The result screen's ways on: Next (the following stage made current, and the stage list told to open on it),
/// Replay and Home; and, once, the card that says every stage is done.
/// </summary>
public sealed class WinAnimator : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    /// <summary>The preference that remembers the all-done card was shown: it shows on one result screen only.</summary>
    public const string AllDonePreference = "allStagesDoneShown";

    /// <summary>Shown over the result screen the first time every stage is finished, whichever stage was the last.</summary>
    internal SceneObject? allStagesDone;

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its WinAnimator.");

    // The stage just finished counts whether or not the result screen has saved it yet.
    protected override void Start()
    {
        if (allStagesDone == null || PlayerPrefs.Current.GetInt(AllDonePreference) == 1) return;
        var finished = Store.Db.GetFinishedStageIds();
        finished.Add(Store.CurStageConfig.GetStageId());
        for (var id = 1; id <= Store.StageConfigCounts; id++)
            if (!finished.Contains(id)) return;
        PlayerPrefs.Current.SetInt(AllDonePreference, 1);
        allStagesDone.SetActive(true);
    }

    /// <summary>The stage list, opened on the following stage; after the last stage, on the last stage.</summary>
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
        if (id < Store.stageConfigs.Length && Store.stageConfigs[id] != null)
        {
            Store.CurStageConfig = Store.stageConfigs[id]!;
            Store.StageToSelect = Store.stageConfigs[id]!.GetStageId();
        }
        else Store.StageToSelect = id;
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
