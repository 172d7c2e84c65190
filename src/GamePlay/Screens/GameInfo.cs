using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The information screen: theme background, the version text and the back key.</summary>
public sealed class GameInfo : Behaviour
{
    public string versionString = "";
    public Label versionStringText = null!;

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
        versionStringText.Text = versionString;
    }

    protected override void Update()
    {
        if (ScreenKeys.BackPressed()) GetComponent<GameInfoAnimator>()?.Back();
    }
}
