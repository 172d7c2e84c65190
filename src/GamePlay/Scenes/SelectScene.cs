using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 1, the stage selection: a difficulty button, the group's stages in a two-column scroll list, the
/// details of the selected stage, the play (or random play) button and back. The viewport's pivot is its top
/// edge, so the content's local y is 0 when the list shows its first row.
/// </summary>
public static class SelectScene
{
    public const float RowHeight = 150;
    public static readonly string[] GroupLabels = ["入门", "简单", "困难"];

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Stage Selector");
        animatorObj.AddComponent<SceneLoader>();
        var selectorAnimator = animatorObj.AddComponent<StageSelectorAnimator>();
        var selector = animatorObj.AddComponent<StageSelector>();
        var list = animatorObj.AddComponent<StageScrollView>();

        var top = Ui.Element("Top Bar", canvas, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1080, 200));
        Ui.Button("Back", top, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(200, Look.ButtonHeight), "返回", selectorAnimator.Back);
        Ui.Label("Heading", top, new Vector2(0.5f, 0.5f), new Vector2(0, 35), new Vector2(500, 110), "选择关卡", Look.LargeSize);
        list.progressText = Ui.Label("Progress", top, new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(560, 50), "", Look.SmallSize, color: Look.TextDim);
        selector.leftOutText = Ui.Label("Left Out", top, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(900, 40), "", Look.SmallSize);
        var difficulty = Ui.Button("Difficulty", top, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, Look.ButtonHeight), GroupLabels[0], list.SwitchDifficulty);

        var view = Ui.Panel("Stage List", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1060), Look.PanelFill);
        view.RectTransform().Stretch(40, 480, 40, 230);
        var viewport = Ui.Stretched("Viewport", view.Transform);
        viewport.Stretch(10, 10, 10, 10);
        viewport.Pivot = new Vector2(0.5f, 1);
        viewport.AnchoredPosition = new Vector2(0, -10);
        var content = new SceneObject("Content", viewport, rectTransform: true).RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, RowHeight);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var details = Ui.Panel("Details", canvas, new Vector2(0.5f, 0), new Vector2(-150, 330), new Vector2(700, 260), Look.PanelFill);
        var steps = Detail(details.Transform, "Steps", "最佳步数", -230);
        var time = Detail(details.Transform, "Time", "最佳时间", 0);
        var minSteps = Detail(details.Transform, "Min Steps", "最少步数", 230);
        var unfinished = Ui.Label("Unfinished", details.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660, 120), "随机游戏", Look.LargeSize);
        steps.SetActive(false);
        time.SetActive(false);
        minSteps.SetActive(false);
        var play = Ui.RichButton("Play", canvas, new Vector2(0.5f, 0), new Vector2(370, 330), new Vector2(240, 240), StageScrollView.ShuffleIcon, list.PlayRandom, primary: true, fontSize: 96);

        list.tutorialStages = Group(0);
        list.easyStages = Group(1);
        list.hardStages = Group(2);
        list.stageItem = StageItem();
        list.selectIndicator = Indicator();
        list.startingPosition = -RowHeight / 2;
        list.difficultyNumber = GroupLabels.Length;
        list.difficultyString = GroupLabels;
        list.scrollContent = content.SceneObject;
        list.animator = selectorAnimator;
        list.playButton = play.SceneObject;
        list.steps = steps;
        list.time = time;
        list.minSteps = minSteps;
        list.unfinished = unfinished.SceneObject;
        list.changeDifficultyButton = difficulty.GetComponentInChildren<Label>()!;
        selectorAnimator.animators =
        [
            Ui.FadeOut(top.SceneObject, drop: 60), Ui.FadeOut(view.SceneObject), Ui.FadeOut(details.SceneObject, drop: -60), Ui.FadeOut(play.SceneObject, drop: -60),
        ];
    }

    /// <summary>The stages of one difficulty group, in stage order; a stage file left out of the table is not listed.</summary>
    private static StageConfig[] Group(int difficulty)
        => Store.StageTable.OfType<StageConfig>().Where(s => s.GetDifficulty() == difficulty).ToArray();

    private static SceneObject Detail(Transform parent, string name, string caption, float x)
    {
        var rt = Ui.Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(220, 220));
        Ui.Label("Value", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(220, 100), "", Look.LargeSize);
        Ui.Label("Caption", rt, new Vector2(0.5f, 0.5f), new Vector2(0, -55), new Vector2(220, 60), caption, Look.SmallSize, color: Look.TextDim);
        return rt.SceneObject;
    }

    private static SceneObject StageItem()
    {
        var t = SceneObject.CreateTemplate("Stage Item", rectTransform: true);
        t.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(440, RowHeight));
        var background = SceneObject.CreateTemplate("Background", t.Transform, rectTransform: true);
        background.RectTransform.Stretch(0, 12, 0, 12);
        var bg = background.AddComponent<Image>();
        bg.Sprite = Ui.Rounded(new Vector2(440, RowHeight - 24), 30);
        bg.Color = Look.ButtonFill;
        var button = t.AddComponent<Button>();
        button.TargetGraphic = bg;
        var label = SceneObject.CreateTemplate("Label", t.Transform, rectTransform: true);
        label.RectTransform.Stretch(30, 12, 20, 12);
        var text = label.AddComponent<Label>();
        text.FontSize = Look.BodySize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Look.Text;
        text.RaycastTarget = false;
        return t;
    }

    private static SceneObject Indicator()
    {
        var t = SceneObject.CreateTemplate("Selection", rectTransform: true);
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 8));
        var bar = t.AddComponent<Image>();
        bar.Sprite = Ui.Rounded(new Vector2(380, 8), 4);
        bar.Color = Look.Text;
        bar.RaycastTarget = false;
        return t;
    }
}
