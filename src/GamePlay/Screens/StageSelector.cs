using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>
/// The stage selection's background colour, the note on stage files that could not be loaded, the back key, and a
/// stage picked by its number: digits typed in the list, then Enter, select that stage as a click on its entry would.
/// </summary>
public sealed class StageSelector : Behaviour
{
    /// <summary>The digits of one number are typed within this many seconds of each other.</summary>
    public const float TypingSeconds = 2f;

    private string _typed = "";
    private float _typedAt = float.NegativeInfinity;

    /// <summary>The list the typed number selects in.</summary>
    [NonSerialized] public StageScrollView? list;

    /// <summary>The digits typed so far of a stage number, "" when none are pending.</summary>
    public string Typed => Time.UnscaledTime - _typedAt <= TypingSeconds ? _typed : "";
    /// <summary>Says how many stages are missing from the list because their files were left out; hidden when none are.</summary>
    internal Label? leftOutText;

    [SuppressMessage("Performance", "CA1863:Use 'CompositeFormat'", Justification = "Formatted once each time the stage list opens; a parsed format would be kept for the whole run for that.")]
    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
        ShowLeftOut();
    }

    private void ShowLeftOut()
    {
        if (leftOutText == null) return;
        var leftOut = Store.LeftOutStageCount;
        leftOutText.SceneObject.SetActive(leftOut > 0);
        leftOutText.Text = leftOut > 0 ? Texts.Format("select.leftOut", leftOut) : "";
    }

    /// <summary>How long the note on a typed number that names no stage stays, in seconds.</summary>
    public const float NoStageSeconds = 2f;

    private float _noStageAt = float.NegativeInfinity;

    /// <summary>Says a line for a moment on the line of the left-out note: that no stage has a typed number, or what a tool did.</summary>
    public void Say(string text)
    {
        if (leftOutText == null) return;
        leftOutText.Text = text;
        leftOutText.SceneObject.SetActive(true);
        _noStageAt = Time.UnscaledTime;
    }

    protected override void Update()
    {
        if (leftOutText != null && _noStageAt > float.NegativeInfinity && Time.UnscaledTime - _noStageAt > NoStageSeconds)
        {
            _noStageAt = float.NegativeInfinity;
            ShowLeftOut();
        }
        // The naming panel and the random dialog take Esc and the keys while they are open.
        if (list?.actions is { Covers: true }) return;
        if (ScreenKeys.BackPressed()) GetComponent<StageSelectorAnimator>()?.Back();
        if (list == null || ScreenKeys.Covered || Input.Control || Input.Alt) return;
        for (var d = 0; d <= 9; d++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha0 + d)) continue;
            _typed = (Typed + d.ToString(CultureInfo.InvariantCulture)) is { Length: <= 2 } more ? more : d.ToString(CultureInfo.InvariantCulture);
            _typedAt = Time.UnscaledTime;
        }
        if (Typed.Length == 0 || !(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))) return;
        // The number's Enter selects; it does not also start the entry under the focus ring.
        Input.UseKey(KeyCode.Return);
        Input.UseKey(KeyCode.KeypadEnter);
        var id = int.Parse(Typed, CultureInfo.InvariantCulture);
        _typed = "";
        if (list.OpenOnStage(id)) EventSystem.Current.SetFocusedControl(list.playButton.GetComponent<Button>());
        else Say(Texts.Format("select.noStage", id));
    }
}
