using Engine.Audio;
using Engine.Content;
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Scene 0, the first screen: the title, the start button, and the music object made with the first visit.</summary>
public static class MenuScene
{
    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        Music();
        var canvas = Ui.Canvas("Canvas");
        var loaderObj = new SceneObject("Menu");
        var loader = loaderObj.AddComponent<SceneLoader>();
        var title = Ui.Element("Title Group", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(1000, 400));
        Ui.Label("Title", title, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 220), "华容道", 180);
        Ui.Label("Subtitle", title, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1000, 90), "移动方块，让曹操从出口脱身", Look.BodySize, color: Look.TextDim);
        Ui.Button("Start", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(520, 150), "开始", () => loader.LoadNextSceneDelay(0.33f), primary: true, fontSize: Look.LargeSize);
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
}
