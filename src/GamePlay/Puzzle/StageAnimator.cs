using Engine.Audio;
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
    private const int RampSteps = (int)((CutoffHigh - CutoffLow) / CutoffStep);

    public Animator[] animators = [];

    private Coroutine? _muffling;
    private bool _releasing;

    private SceneLoader Loader => GetComponent<SceneLoader>()
        ?? throw new InvalidOperationException($"'{Name}' needs a SceneLoader beside its StageAnimator.");

    protected override void Awake() => _muffling = StartCoroutine(AudioLowPassIncrease());

    /// <summary>The release normally ends long before the scene changes; a frame so slow that it does not still leaves the music full-band.</summary>
    protected override void OnDestroy()
    {
        if (!_releasing) return;
        var filter = BackgroundMusic.TryGetInstance(out var music) ? music.LowPass : null;
        if (filter == null) return;
        filter.CutoffFrequency = CutoffHigh;
        filter.Enabled = false;
    }

    /// <summary>The back button and Esc: leaves at once when no move was made, otherwise after the player confirms.</summary>
    public void RequestBack()
    {
        if (!PlayArea.TryGetInstance(out var board) || board.mSteps == 0) Back();
        else Confirmation.Ask(Stage.LeaveQuestion, Back);
    }

    public void Back()
    {
        if (PlayArea.TryGetInstance(out var board)) board.CountEnd(won: false);
        ReleaseMusic();
        PlayHideAnimation();
        // A daily puzzle was chosen on the daily screen, and that is where leaving it goes.
        if (Store.DailyDate != null) Loader.LoadSceneDelay(DailyScreen.SceneIndex, LeaveDelay);
        else Loader.LoadPreviousSceneDelay(LeaveDelay);
    }

    public void GameWon()
    {
        ReleaseMusic();
        PlayHideAnimation();
        Loader.LoadNextSceneDelay(LeaveDelay);
    }

    public void PlayHideAnimation() => HideAnimations.Play(animators);

    /// <summary>Lowers the cutoff from 22000 Hz to 1000 Hz in 500 Hz steps, one per 0.01 s of play time however long the frames are, and keeps the filter on.</summary>
    public static IEnumerator AudioLowPassIncrease()
    {
        var filter = BackgroundMusic.TryGetInstance(out var music) ? music.LowPass : null;
        if (filter == null) yield break;
        filter.Enabled = true;
        filter.CutoffFrequency = CutoffHigh;
        yield return Ramp(filter, -CutoffStep);
    }

    /// <summary>Raises the cutoff from 1000 Hz to 22000 Hz in 500 Hz steps, one per 0.01 s of play time (0.42 s in all, well within the 0.75 s before the scene changes, at any frame rate), then turns the filter off.</summary>
    public static IEnumerator AudioLowPassDecrease()
    {
        var filter = BackgroundMusic.TryGetInstance(out var music) ? music.LowPass : null;
        if (filter == null) yield break;
        filter.CutoffFrequency = CutoffLow;
        yield return Ramp(filter, CutoffStep);
        filter.Enabled = false;
    }

    // Counting frames would tie the ramp to the frame rate: below about 56 frames per second it would outlast the scene.
    private static IEnumerator Ramp(AudioLowPassFilter filter, float step)
    {
        var from = filter.CutoffFrequency;
        var elapsed = 0f;
        for (var done = 0; done < RampSteps;)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            done = Math.Min(RampSteps, (int)(elapsed / StepSeconds + 1e-3f));
            filter.CutoffFrequency = from + step * done;
        }
    }

    // The muffling may still be under way when the player leaves at once; left running it would pull the cutoff back down.
    private void ReleaseMusic()
    {
        StopCoroutine(_muffling);
        _muffling = null;
        _releasing = true;
        StartCoroutine(AudioLowPassDecrease());
    }
}
