using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Scene 4, the information screen: how to play, the music switch, the version and back.</summary>
public static class InfoScene
{
    public const string HowToPlay =
        "按住一个方块，朝一个方向拖动后松开，方块就会沿这个方向一直滑到不能再走为止，每次滑动算一步。\n\n" +
        "把红色的大方块移到棋盘下方的出口，就能过关。用的时间越短，评级越高；步数和时间的最好成绩都会记录下来。\n\n" +
        "走错了可以撤销、重做，也可以重置关卡从头再来。";

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Game Info");
        animatorObj.AddComponent<SceneLoader>();
        var infoAnimator = animatorObj.AddComponent<GameInfoAnimator>();
        var info = animatorObj.AddComponent<GameInfo>();

        var top = Ui.Element("Top Bar", canvas, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1080, 200));
        Ui.Button("Back", top, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(200, Look.ButtonHeight), "返回", infoAnimator.Back);
        Ui.Label("Heading", top, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 120), "游戏说明", Look.LargeSize);

        var body = Ui.Panel("Body", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(940, 1000), Look.PanelFill);
        var text = Ui.Label("How To Play", body.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 900), HowToPlay, Look.BodySize, TextAnchor.UpperLeft);
        text.Wrap = true;
        text.LineSpacing = 1.3f;

        var settings = Ui.Panel("Settings", canvas, new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(940, 160), Look.PanelFill);
        Ui.Label("Music Caption", settings.Transform, new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(360, 100), "背景音乐", Look.BodySize, TextAnchor.MiddleLeft);
        var musicSwitch = Switch(settings.Transform, MainMenu.IsMusicPlaying);
        musicSwitch.valueChanged = MainMenu.SwitchMusic;

        var version = Ui.Label("Version", canvas, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 70), "", Look.SmallSize, color: Look.TextDim);
        info.versionString = "华容道 版本 " + Application.Version;
        info.versionStringText = version;
        infoAnimator.animators = [Ui.FadeOut(top.SceneObject, drop: 60), Ui.FadeOut(body.SceneObject), Ui.FadeOut(settings.SceneObject, drop: -60), Ui.FadeOut(version.SceneObject)];
    }

    /// <summary>An on/off switch whose scene state is the current music state.</summary>
    private static OnOffSwitchUI Switch(Transform parent, bool on)
    {
        var bg = Ui.Element("Music Switch", parent, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(160, 80));
        var image = bg.SceneObject.AddComponent<Image>();
        image.Sprite = Engine.Content.Resources.Load<Sprite>(on ? "Custom/on1" : "Custom/off2");
        var knob = Ui.Element("Knob", bg, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80));
        knob.Pivot = new Vector2(0, 0.5f);
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 80, 80);
        knobImage.Color = Color.White;
        knobImage.RaycastTarget = false;
        if (on) knob.AnchoredPosition = new Vector2(80, 0);
        var sw = bg.SceneObject.AddComponent<OnOffSwitchUI>();
        sw.isOn = on;
        sw.BackGroundIcon = image;
        sw.toggleIndicator = knob;
        return sw;
    }
}
