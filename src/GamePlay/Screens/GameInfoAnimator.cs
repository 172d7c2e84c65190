/*
 * Starts the hide animations, then has the SceneLoader on the same object load the start scene
 * once a delay has passed.
 */
using Engine.Animation;
using Engine.Core;

namespace GamePlay.Screens;

/// <summary>The information screen's way back to the main menu.</summary>
public sealed class GameInfoAnimator : Behaviour
{
    public const float LeaveDelay = 0.33f;

    public Animator[] animators = [];

    /// <summary>
    /// Looked up on use, so in Back a missing loader throws only after hiding has started.
    /// </summary>
    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its GameInfoAnimator.");

    public void Back()
    {
        PlayHideAnimation();
        Loader.LoadStartSceneDelay(LeaveDelay);
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);
}
