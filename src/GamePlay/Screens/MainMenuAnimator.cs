/*
 * Each exit starts the hide animations, then has the SceneLoader on the same object change scene
 * after LeaveDelay seconds, leaving the animations that long to show.
 */
using Engine.Animation;
using Engine.Core;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The main menu's ways out: the stage selection, the information screen and the statistics, after the hide animations.</summary>
public sealed class MainMenuAnimator : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its MainMenuAnimator.");

    public void Next()
    {
        PlayHideAnimation();
        // Goes to the active scene's build index plus one, so reordering the scenes changes where
        // this leads.
        Loader.LoadNextSceneDelay(LeaveDelay);
    }

    public void GameInfo()
    {
        PlayHideAnimation();
        Loader.StartCoroutine(Loader.LoadSceneCoroutine(Store.SceneGameInfo, LeaveDelay));
    }

    public void Statistics()
    {
        PlayHideAnimation();
        // The coroutine runs on the loader, so the pending load lives and dies with that
        // component.
        Loader.StartCoroutine(Loader.LoadSceneCoroutine(Store.SceneStatistics, LeaveDelay));
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);
}
