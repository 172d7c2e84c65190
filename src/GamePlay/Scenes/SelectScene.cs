using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Scene 1, the stage selection: the current stage and the button that plays it.</summary>
public static class SelectScene
{
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var loaderObj = new SceneObject("Stage Selector");
        var loader = loaderObj.AddComponent<SceneLoader>();
        loaderObj.AddComponent<BackKey>().OnBack = () => loader.LoadPreviousSceneDelay(0.33f);
        var current = Store.CurStageConfig;
        Ui.Button("Back", canvas, new Vector2(0, 1), new Vector2(130, -110), new Vector2(200, Look.ButtonHeight), "返回", () => loader.LoadPreviousSceneDelay(0.33f));
        Ui.Label("Heading", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1000, 100), "当前关卡", Look.BodySize, color: Look.TextDim);
        Ui.Label("Current Stage", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(1000, 140), $"第 {current.GetStageId()} 关  {current.GetStageName()}", Look.TitleSize);
        Ui.Button("Play", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(520, 150), "开始游戏", () =>
        {
            Store.CurStageConfig = current;
            loader.LoadNextSceneDelay(0.33f);
        }, primary: true, fontSize: Look.LargeSize);
    }
}
