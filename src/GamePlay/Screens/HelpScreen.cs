namespace GamePlay.Screens;

/// <summary>The screens whose keys the help panel lists; the replay is a screen of its own because it takes its own keys.</summary>
public enum HelpScreen
{
    MainMenu,
    Information,
    StageSelection,
    Stage,
    Result,
    Replay,
}
