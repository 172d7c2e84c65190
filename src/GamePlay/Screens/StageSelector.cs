using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The stage selection's background colour, the note on stage files that could not be loaded, and the back key.</summary>
public sealed class StageSelector : Behaviour
{
    /// <summary>Says how many stages are missing from the list because their files were left out; hidden when none are.</summary>
    internal Label? leftOutText;

    [SuppressMessage("Performance", "CA1863:Use 'CompositeFormat'", Justification = "Formatted once each time the stage list opens; a parsed format would be kept for the whole run for that.")]
    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
        if (leftOutText == null) return;
        var leftOut = Store.LeftOutStageCount;
        leftOutText.SceneObject.SetActive(leftOut > 0);
        leftOutText.Text = leftOut > 0 ? Texts.Format("select.leftOut", leftOut) : "";
    }


    protected override void Update()
    {
        if (ScreenKeys.BackPressed()) GetComponent<StageSelectorAnimator>()?.Back();
    }
}
