using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 0, the main menu: the title over a small picture of the board, start and information, the theme and music
/// buttons; the music object is made here with the first visit.
/// </summary>
public static class MenuScene
{
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        Music();
        Ads.AdsBootstrap.EnsureCreated(() => Store.CurStageConfig.GetStageId());
        var emblem = Emblem();

        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Main Menu");
        animatorObj.AddComponent<SceneLoader>();
        var menuAnimator = animatorObj.AddComponent<MainMenuAnimator>();
        var menu = animatorObj.AddComponent<MainMenu>();

        var title = Ui.Element("Title Group", canvas, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(1000, 360));
        Ui.Label("Title", title, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1000, 220), "华容道", 190);
        Ui.Label("Subtitle", title, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1000, 80), "移动方块，让大方块从出口脱身", Look.BodySize, color: Look.TextDim);
        menu.progressText = Ui.Label("Progress", title, new Vector2(0.5f, 0.5f), new Vector2(0, -185), new Vector2(1000, 60), "", Look.SmallSize, color: Look.TextDim);

        var buttons = Ui.Element("Buttons", canvas, new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(1000, 520));
        Ui.Button("Start", buttons, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(560, 150), "开始游戏", menuAnimator.Next, primary: true, fontSize: Look.LargeSize);
        Ui.Button("Info", buttons, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(560, Look.ButtonHeight), "游戏说明", menuAnimator.GameInfo);
        Ui.Button("Theme", buttons, new Vector2(0.5f, 1), new Vector2(-140, -420), new Vector2(260, Look.ButtonHeight), "换主题", menu.ChangeColor);
        var music = Ui.RichButton("Music", buttons, new Vector2(0.5f, 1), new Vector2(140, -420), new Vector2(260, Look.ButtonHeight), MainMenu.SpeakerIcon, menu.ToggleBackgroundMusic, fontSize: Look.LargeSize);
        music.SceneObject.Transform.Find("Label")!.SceneObject.Name = "Music Icon";

        menu.bgmButton = music.GetComponentInChildren<RichLabel>()!;
        menuAnimator.animators = [Ui.FadeOut(title.SceneObject, drop: 80), Ui.FadeOut(buttons.SceneObject, drop: -80), emblem];
    }

    /// <summary>The music object: looping music that starts with the scene, and the filter the stage screen drives.</summary>
    public static void Music()
    {
        var obj = new SceneObject("Background Music");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Audio/music");
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = true;
        var filter = obj.AddComponent<AudioLowPassFilter>();
        filter.Enabled = false;
        obj.AddComponent<BackgroundMusic>();
    }

    /// <summary>A small board with the classic opening, sized by its distance from the camera.</summary>
    private static Engine.Animation.Animator Emblem()
    {
        var root = new SceneObject("Emblem");
        root.Transform.Position = new Vector3(0, 0.55f, 0);
        var cell = 0.42f;
        var origin = new Vector2(-cell * 1.5f, -cell * 2);
        World.BoardFrame(root.Transform, origin, cell, 0.06f);
        (int Type, int X, int Y)[] layout = [(1, 0, 3), (3, 1, 3), (1, 3, 3), (1, 0, 1), (2, 1, 2), (1, 3, 1), (0, 1, 1), (0, 2, 1), (0, 0, 0), (0, 3, 0)];
        foreach (var (type, x, y) in layout)
        {
            var b = new SceneObject("Piece", root.Transform);
            b.Transform.LocalPosition = new Vector3(origin.X + cell * x, origin.Y + cell * y, 0);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = World.BlockSprite(type, cell, cell * 0.1f);
            r.Color = Look.Blocks[type];
        }
        var scaler = root.AddComponent<ScaleRelativeToCamera>();
        scaler.objectScale = 0.1f;
        return World.ScaleOut(root);
    }
}
