using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The information screen: theme background, the language switch and the back key.</summary>
public sealed class GameInfo : Behaviour
{
    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
    }

    /// <summary>Switches to the other language for every screen at once and remembers the pick for the next runs.</summary>
    public static void SwitchLanguage()
    {
        var next = Texts.Language == Language.Chinese ? Language.English : Language.Chinese;
        PlayerPrefs.Current.SetString(LanguageChoice.Preference, LanguageChoice.Code(next));
        Texts.Use(next);
    }

    protected override void Update()
    {
        if (ScreenKeys.BackPressed()) GetComponent<GameInfoAnimator>()?.Back();
    }
}
