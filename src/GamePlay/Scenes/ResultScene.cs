using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 3, the result: the outcome and rating, this run against the records, the group progress bar and the
/// ways on (Next, Replay, Home); after the last stage, Next shows that every stage is done.
/// </summary>
public static class ResultScene
{
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");

        var header = Ui.Element("Header", canvas, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(1000, 560));
        var stageName = Ui.Label("Stage Name", header, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1000, 110), "", Look.TitleSize);
        var iconObj = Ui.Element("Rating", header, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(340, 340));
        var icon = iconObj.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var stats = Ui.Panel("Stats", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(940, 620), Look.PanelFill);
        var st = stats.Transform;
        var steps = Ui.Label("Steps", st, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(880, 90), "", Look.LargeSize);
        var time = Ui.Label("Time", st, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(880, 80), "", Look.BodySize, color: Look.TextDim);
        var hints = Ui.Label("Hints", st, new Vector2(0.5f, 1), new Vector2(0, -232), new Vector2(880, 50), "", Look.SmallSize, color: Look.TextDim);
        var bestSteps = Record(st, "Best Steps", "最佳步数", -300, -1);
        var bestTime = Record(st, "Best Time", "最佳时间", -300, 0);
        var minSteps = Ui.Element("Min Steps", st, new Vector2(0.5f, 1), new Vector2(300, -340), new Vector2(280, 160));
        Ui.Label("Value", minSteps, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(280, 90), "", Look.LargeSize);
        Ui.Label("Caption", minSteps, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(280, 60), "最少步数", Look.SmallSize, color: Look.TextDim);

        var bar = Ui.Element("Progress", st, new Vector2(0.5f, 0), new Vector2(-40, 90), new Vector2(720, 36));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        track.Color = Color.FromBytes(0, 0, 0, 70);
        var gain = Ui.Stretched("Gain", bar).SceneObject.AddComponent<Image>();
        gain.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        gain.Color = Color.FromBytes(255, 255, 255, 110);
        gain.Type = ImageType.Filled;
        var fillArea = Ui.Stretched("Fill Area", bar);
        var fill = new SceneObject("Fill", fillArea, rectTransform: true);
        fill.RectTransform.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Ui.Rounded(new Vector2(720, 36), 18);
        fillImage.Color = Look.Text;
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        var segmentAdd = Ui.Label("Gain Text", st, new Vector2(0.5f, 0), new Vector2(390, 90), new Vector2(140, 60), "", Look.BodySize);

        var buttons = Ui.Element("Buttons", canvas, new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(1000, 140));
        var animatorObj = new SceneObject("Result");
        animatorObj.AddComponent<SceneLoader>();
        var win = animatorObj.AddComponent<Win>();
        var winAnimator = animatorObj.AddComponent<WinAnimator>();
        Ui.Button("Home", buttons, new Vector2(0.5f, 0.5f), new Vector2(-330, 0), new Vector2(280, Look.ButtonHeight), "主页", winAnimator.Home);
        Ui.Button("Replay", buttons, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(280, Look.ButtonHeight), "重玩", winAnimator.Replay);
        Ui.Button("Next", buttons, new Vector2(0.5f, 0.5f), new Vector2(330, 0), new Vector2(280, Look.ButtonHeight), "下一关", winAnimator.Next, primary: true);

        var demoBar = Ui.Element("Demo Bar", canvas, new Vector2(0.5f, 0), new Vector2(0, 440), new Vector2(1000, 130));
        var replay = Replay(canvas);
        Ui.Button("Demo", demoBar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, Look.ButtonHeight), "演示", replay.Play);
        replay.hidden = [header.SceneObject, stats.SceneObject, buttons.SceneObject, demoBar.SceneObject];
        win.replay = replay;
        win.hints = hints;

        win.stepCounter = steps;
        win.time = time;
        win.bestStepCounter = bestSteps;
        win.bestTime = bestTime;
        win.minSteps = minSteps.SceneObject;
        win.stageName = stageName;
        win.achievementSlider = slider;
        win.achievementSliderAdd = gain;
        win.segmentAdd = segmentAdd;
        win.settleIcon = icon;
        winAnimator.animators = [Ui.FadeOut(header.SceneObject, drop: 80), Ui.FadeOut(stats.SceneObject), Ui.FadeOut(buttons.SceneObject, drop: -80), Ui.FadeOut(demoBar.SceneObject, drop: -80)];
        winAnimator.allStagesDone = AllDonePanel(canvas, winAnimator);
    }

    /// <summary>
    /// The replay of a shortest solution: a board where the stage screen has its board, the step count above it
    /// and the controls below; all hidden until the Demo button.
    /// </summary>
    private static SolutionReplay Replay(RectTransform canvas)
    {
        var boardObj = new SceneObject("Demo Board");
        World.BoardFrame(boardObj.Transform, StageScene.Origin, StageScene.CellSize, 0.12f);
        var panel = Ui.Stretched("Demo Panel", canvas);
        var top = Ui.Element("Demo Top", panel, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1080, 200));
        Ui.Label("Demo Title", top, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 100), "演示", Look.LargeSize);
        var progress = Ui.Label("Demo Progress", top, new Vector2(0.5f, 0), new Vector2(0, -20), new Vector2(600, 70), "", Look.BodySize, color: Look.TextDim);
        var controls = Ui.Element("Demo Controls", panel, new Vector2(0.5f, 0), new Vector2(0, 235), new Vector2(1080, 130));
        var replayObj = new SceneObject("Solution Replay");
        var replay = replayObj.AddComponent<SolutionReplay>();
        var pause = Ui.Button("Demo Pause", controls, new Vector2(0.5f, 0.5f), new Vector2(-390, 0), new Vector2(230, 110), SolutionReplay.PauseText, replay.TogglePause);
        Ui.Button("Demo Step", controls, new Vector2(0.5f, 0.5f), new Vector2(-130, 0), new Vector2(230, 110), "下一步", replay.StepForward);
        var faster = Ui.Button("Demo Faster", controls, new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(230, 110), "", replay.Faster);
        Ui.Button("Demo Back", controls, new Vector2(0.5f, 0.5f), new Vector2(390, 0), new Vector2(230, 110), "返回", replay.Leave, primary: true);
        replay.origin = StageScene.Origin;
        replay.cellSize = StageScene.CellSize;
        replay.blockPrefabs = World.PreviewTemplates(StageScene.CellSize);
        replay.boardRoot = boardObj;
        replay.panel = panel.SceneObject;
        replay.progress = progress;
        replay.pauseCaption = pause.GetComponentInChildren<Label>()!;
        replay.speedCaption = faster.GetComponentInChildren<Label>()!;
        boardObj.SetActive(false);
        panel.SceneObject.SetActive(false);
        return replay;
    }

    private static Label Record(Transform parent, string name, string caption, float x, int column)
    {
        var rt = Ui.Element(name, parent, new Vector2(0.5f, 1), new Vector2(x + (column + 1) * 300, -340), new Vector2(280, 160));
        var value = Ui.Label("Value", rt, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(280, 90), "", Look.LargeSize);
        Ui.Label("Caption", rt, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(280, 60), caption, Look.SmallSize, color: Look.TextDim);
        return value;
    }

    private static SceneObject AllDonePanel(RectTransform canvas, WinAnimator winAnimator)
    {
        var root = Ui.Stretched("All Done", canvas);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 640), Store.CurrentColor);
        Ui.Label("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(800, 110), "全部关卡已完成", Look.TitleSize);
        Ui.Label("Text", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(760, 160), "恭喜你走完了华容道的每一关！", Look.BodySize, color: Look.TextDim);
        Ui.Button("Done Home", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, Look.ButtonHeight), "主页", winAnimator.Home, primary: true);
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}
