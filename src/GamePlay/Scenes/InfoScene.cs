/*
 * Builds the information screen in one pass: camera, canvas, the components for leaving and for
 * the version text, then the top bar, the how-to text, the music switch and the version line. The
 * final rectangles come from the callback given to Ui.Layout, which stacks the pieces from the
 * frame's measures and places them with one shared scale. The switch reads and changes the music
 * through MainMenu, so no music state is kept here.
 */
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

    /// <summary>The column under the top bar: the text, the music switch's panel and the version line.</summary>
    public const float BodyWidth = 940;
    public const float BodyMinHeight = 960;
    public const float BodyPadding = 50;
    public const float SettingsHeight = 160;
    public const float VersionHeight = 70;
    public static readonly Vector2 SettingsSize = new(940, SettingsHeight);
    public static readonly Vector2 VersionSize = new(900, VersionHeight);
    public const float VersionBottom = 30;
    public const float Gap = 20;
    /// <summary>
    /// Comes to 1280 plus the top bar and its gap: 960 + 160 + 70 + 30 + 3 × 20. The gaps lie
    /// between bar and text, text and switch panel, switch panel and version line, so another row
    /// needs its own height and one more Gap in this sum.
    /// </summary>
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + BodyMinHeight + SettingsHeight + VersionHeight + VersionBottom + 3 * Gap;

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Game Info");
        animatorObj.AddComponent<SceneLoader>();
        // Must exist before the top bar is made, because the back button is bound to this
        // instance's Back.
        var infoAnimator = animatorObj.AddComponent<GameInfoAnimator>();
        var info = animatorObj.AddComponent<GameInfo>();

        var top = Ui.TopBar(canvas, infoAnimator.Back, "游戏说明");

        var bodyGroup = Ui.Group("Body", canvas);
        var body = bodyGroup.SceneObject.AddComponent<Image>();
        body.Sprite = Ui.Rounded(new Vector2(BodyWidth, 1000));
        body.Color = Look.PanelFill;
        var text = Ui.Label("How To Play", bodyGroup, Anchor.Center, Vector2.Zero, Vector2.Zero, HowToPlay, Look.BodySize, TextAnchor.UpperLeft);
        text.RectTransform().Stretch(BodyPadding, BodyPadding, BodyPadding, BodyPadding);
        text.Wrap = true;
        text.LineSpacing = 1.3f;

        var settingsGroup = Ui.Group("Settings", canvas);
        var settings = settingsGroup.SceneObject.AddComponent<Image>();
        settings.Sprite = Ui.Rounded(SettingsSize);
        settings.Color = Look.PanelFill;
        Ui.Label("Music Caption", settingsGroup, Anchor.MiddleLeft, new Vector2(220, 0), new Vector2(360, 100), "背景音乐", Look.BodySize, TextAnchor.MiddleLeft);
        var musicSwitch = Ui.Switch("Music Switch", settingsGroup, new Vector2(-150, 0), MainMenu.IsMusicPlaying);
        musicSwitch.valueChanged = MainMenu.SwitchMusic;

        var versionGroup = Ui.Group("Version Line", canvas);
        var version = Ui.Label("Version", versionGroup, Anchor.Center, Vector2.Zero, VersionSize, "", Look.SmallSize, color: Look.TextDim);

        Ui.Layout(canvas, frame =>
        {
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, bar, column.Scale);
            // Rows are stacked up from the column's bottom edge: at scale 1 the version line
            // covers 30 to 100 and the switch panel 120 to 280.
            var versionRect = column.FromBottom(VersionBottom, VersionSize.Y, VersionSize.X);
            var settingsRect = column.FromBottom(VersionBottom + VersionSize.Y + Gap, SettingsSize.Y, SettingsSize.X);
            Ui.Place(versionGroup, versionRect, column.Scale);
            Ui.Place(settingsGroup, settingsRect, column.Scale);
            var room = column.Between(bar, settingsRect, Gap);
            // The text panel takes whatever height is left between the bar and the switch panel,
            // but keeps the width BodyWidth, centred in that room.
            Ui.Place(bodyGroup, room with { X = room.Center.X - BodyWidth * column.Scale / 2, Width = BodyWidth * column.Scale }, column.Scale);
        });
        info.versionString = "华容道 版本 " + Application.Version;
        // The label was made empty; GameInfo is given the string together with the label.
        info.versionStringText = version;
        infoAnimator.animators = [Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(bodyGroup.SceneObject), Ui.FadeOut(settingsGroup.SceneObject, drop: -60), Ui.FadeOut(version.SceneObject)];
    }
}
