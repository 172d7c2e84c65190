/*
 * Both ways out start the hide animation and then ask the SceneLoader on the same object for the
 * scene change, passing LeaveDelay.
 */
using Engine.Animation;
using Engine.Core;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The stage selection's ways out: a chosen stage, or back to the main menu.</summary>
public sealed class StageSelectorAnimator : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its StageSelectorAnimator.");

    public void LoadStage(StageConfig stage)
    {
        // Stored before the scene change is requested, since later screens such as Win read the
        // played stage from here.
        Store.CurStageConfig = stage;
        PlayHideAnimation();
        Loader.LoadNextSceneDelay(LeaveDelay);
    }

    public void Back()
    {
        PlayHideAnimation();
        Loader.LoadPreviousSceneDelay(LeaveDelay);
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);
}
