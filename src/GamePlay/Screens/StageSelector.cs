using Engine.Core;
using Engine.Rendering;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The stage selection's background colour and back key.</summary>
public sealed class StageSelector : Behaviour
{
    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
    }

    protected override void Update()
    {
        if (ScreenKeys.BackPressed()) GetComponent<StageSelectorAnimator>()?.Back();
    }
}
