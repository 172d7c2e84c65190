using System.Collections;
using Engine.Animation;
using Engine.Core;
using GamePlay.Screens;

namespace GamePlay.Puzzle;

/// <summary>
/// The stage screen's transitions: muffles the music while the stage is played, plays the hide animations and
/// leaves for the stage list or the result screen after 0.75 s.
/// </summary>
public sealed class StageAnimator : Behaviour
{
    public const float LeaveDelay = 0.75f;
    private const float StepSeconds = 0.01f;
    private const float CutoffStep = 500f;
    private const float CutoffLow = 1000f;
    private const float CutoffHigh = 22000f;
    private static readonly WaitForSeconds Step = new(StepSeconds);

    public Animator[] animators = [];

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its StageAnimator.");

    protected override void Awake() => StartCoroutine(AudioLowPassIncrease());

    /// <summary>The back button and Esc: leaves at once when no move was made, otherwise after the player confirms.</summary>
    public void RequestBack()
    {
        var board = PlayArea.Instance;
        if (board == null || board.mSteps == 0) Back();
        else Confirmation.Ask(Stage.LeaveQuestion, Back);
    }

    public void Back()
    {
        StartCoroutine(AudioLowPassDecrease());
        PlayHideAnimation();
        Loader.LoadPreviousSceneDelay(LeaveDelay);
    }

    public void GameWon()
    {
        StartCoroutine(AudioLowPassDecrease());
        PlayHideAnimation();
        Loader.LoadNextSceneDelay(LeaveDelay);
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);

    public static IEnumerator AudioLowPassIncrease()
    {
        var filter = BackgroundMusic.Instance?.LowPass;
        if (filter == null) yield break;
        filter.Enabled = true;
        filter.CutoffFrequency = CutoffHigh;
        while (filter.CutoffFrequency - CutoffStep >= CutoffLow)
        {
            yield return Step;
            filter.CutoffFrequency -= CutoffStep;
        }
    }

    public static IEnumerator AudioLowPassDecrease()
    {
        var filter = BackgroundMusic.Instance?.LowPass;
        if (filter == null) yield break;
        filter.CutoffFrequency = CutoffLow;
        while (filter.CutoffFrequency + CutoffStep <= CutoffHigh)
        {
            yield return Step;
            filter.CutoffFrequency += CutoffStep;
        }
        filter.Enabled = false;
    }
}
