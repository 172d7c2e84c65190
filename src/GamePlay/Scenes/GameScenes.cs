/*
 * Ties the scene numbers used across the game to the methods that build the scenes. Register has
 * to run before a scene is loaded by its number.
 */
using Engine.Core;
using Engine.Rendering;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>The game's scenes by build index: 0 main menu, 1 stage selection, 2 stage, 3 result, 4 information, 5 statistics, 6 daily puzzle, 7 the editor.</summary>
public static class GameScenes
{
    public const int MainMenu = Store.SceneMainMenu;
    public const int StageSelection = Store.SceneStageSelector;
    public const int Stage = 2;
    public const int Result = 3;
    public const int Information = Store.SceneGameInfo;
    public const int Statistics = Store.SceneStatistics;
    public const int Daily = DailyScreen.SceneIndex;
    public const int Editor = 7;

    /// <summary>
    /// Passes the Build methods on without calling them, so no scene is made here. A new scene
    /// needs a number of its own above and a line here; some numbers come from Store and
    /// DailyScreen, so check those before picking one.
    /// </summary>
    public static void Register()
    {
        SortingLayers.Configure(SortingLayers.Default);
        SceneManager.Register(MainMenu, "Main Menu", MenuScene.Build);
        SceneManager.Register(StageSelection, "Stage Selection", SelectScene.Build);
        SceneManager.Register(Stage, "Stage", StageScene.Build);
        SceneManager.Register(Result, "Result", ResultScene.Build);
        SceneManager.Register(Information, "Information", InfoScene.Build);
        SceneManager.Register(Statistics, "Statistics", StatisticsScene.Build);
        SceneManager.Register(Daily, "Daily Puzzle", DailyScene.Build);
        SceneManager.Register(Editor, "Editor", EditorScene.Build);
    }
}
