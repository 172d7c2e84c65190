using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    public static void Register()
    {
        SceneManager.Register(0, "Home", BuildHome);
    }

    /// <summary>The title screen: the game's name, and a start button that sounds and pulses the title.</summary>
    private static void BuildHome()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromBytes(238, 226, 200);

        var canvasObject = new SceneObject("Canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var sound = canvasObject.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;

        var title = AddLabel(canvasObject, "Title", "华容道", 200, Color.FromBytes(92, 52, 28));
        title.RectTransform.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900, 300));
        var pulse = new AnimationClip("Pulse").LocalScale("", (0f, Vector3.One), (0.12f, new Vector3(1.15f, 1.15f, 1)), (0.3f, Vector3.One));
        var animator = title.SceneObject.AddComponent<Animator>();
        animator.AddClip(pulse);

        var buttonObject = new SceneObject("StartButton", canvasObject.Transform, rectTransform: true);
        buttonObject.RectTransform.Place(new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(520, 160));
        var background = buttonObject.AddComponent<Image>();
        background.Color = Color.FromBytes(178, 96, 52);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = background;
        AddLabel(buttonObject, "Label", "\uF04B  开始", 72, Color.White).RectTransform.Stretch();

        var clicked = AddLabel(canvasObject, "Clicked", "已点击", 56, Color.FromBytes(92, 52, 28));
        clicked.RectTransform.Place(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(600, 100));
        clicked.SceneObject.SetActive(false);

        var click = Engine.Content.Resources.Load<AudioClip>("Audio/click");
        button.OnClick.AddListener(() =>
        {
            if (click != null) sound.PlayOneShot(click);
            animator.Play("Pulse");
            clicked.SceneObject.SetActive(true);
        });
    }

    private static Label AddLabel(SceneObject parent, string name, string text, float size, Color color)
    {
        var obj = new SceneObject(name, parent.Transform, rectTransform: true);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
