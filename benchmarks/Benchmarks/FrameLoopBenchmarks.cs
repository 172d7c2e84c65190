/*
 * Times whole frames of a generated scene, with and without UI. Setup registers Build as scene 0,
 * loads it and steps 120 frames to get past start-up work. Build lays out the sprites, colliders
 * and coroutine and calls BuildUi when WithUi is set. The host keeps its content and data in a
 * temporary folder that Cleanup removes.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// Whole headless frames of a board-like scene: 200 sprites (a tenth of them turned every frame, ten on
/// kinematic bodies with colliders), a coroutine that never ends and, with <see cref="WithUi"/>, a canvas of
/// 30 UI elements under a looping animator. One operation is one frame; a warm frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    /// <summary>
    /// Used both as the step count and as OperationsPerInvoke; the two must agree for the reported
    /// figures to be per frame.
    /// </summary>
    private const int FramesPerInvoke = 100;

    private HeadlessHost _host = null!;
    private string _root = "";

    [Params(false, true)]
    public bool WithUi { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("frame-bench-").FullName;
        _host = new HeadlessHost(new EngineOptions { ContentRoot = _root, DataDirectory = Path.Combine(_root, "Data") });
        // The scene has to be registered under index 0 before LoadFirstScene(0) asks for it.
        SceneManager.Register(0, "Bench", Build);
        _host.Loop.LoadFirstScene(0);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, since the folder deleted next is its content and data directory.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame() => _host.Step(FramesPerInvoke);

    private void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;

        var sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, 50, 50, 8);
        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject("Sprite " + i);
            // Fills a grid of 20 columns and 10 rows through integer division: sprite 0 is at
            // (-4.5, -4.5) and sprite 199 at (4.05, 3.6).
            obj.Transform.Position = new Vector3(i % 20 * 0.45f - 4.5f, i / 20 * 0.9f - 4.5f, 0);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = i % 3;
            if (i % 10 == 0) obj.AddComponent<Spinner>();
            // Multiples of 20 are also multiples of 10, so each body also has a Spinner and turns.
            // They all fall in the first column, 0.9 apart, so the 0.4-unit boxes don't overlap
            // even when turned.
            if (i % 20 == 0)
            {
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
                obj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
            }
        }
        new SceneObject("Ticker").AddComponent<Ticker>();

        if (WithUi) BuildUi();
    }

    private static void BuildUi()
    {
        var root = new SceneObject("Canvas", rectTransform: true);
        root.AddComponent<Canvas>();
        var panel = Element(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1400));
        panel.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        panel.AddComponent<CanvasGroup>();
        for (var i = 0; i < 14; i++)
        {
            // Even buttons go left and odd ones right, and i / 2 picks the row: button 13 lands at
            // (220, -1160), inside the 1400-unit panel.
            var button = Element(panel.Transform, "Button " + i, new Vector2(0.5f, 1), new Vector2(i % 2 == 0 ? -220 : 220, -80 - 180 * (i / 2)), new Vector2(400, 140));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var label = Element(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 100));
            label.AddComponent<Label>().Text = "横刀立马 " + i;
        }
        var title = Element(root.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(800, 100));
        title.AddComponent<Label>().Text = "选择关卡";

        var animator = panel.AddComponent<Animator>();
        // The first and last keys of both tracks are equal, so the loop restarts without a visible
        // jump.
        animator.AddClip(new AnimationClip("Panel Idle") { Loop = true }
            .LocalScale("", (0, Vector3.One), (0.5f, new Vector3(1.02f, 1.02f, 1)), (1, Vector3.One))
            .Alpha("", (0, 1), (0.5f, 0.8f), (1, 1)));
        animator.DefaultState = "Panel Idle";
    }

    private static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        obj.RectTransform.Place(anchor, position, size);
        return obj;
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// The angle comes from the total time rather than being added up per frame, so no rounding
        /// error accumulates in the rotation.
        /// </summary>
        protected override void Update()
            => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Time.TimeSinceStart);
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One instance is reused for each pause, so waiting allocates nothing inside the endless
        /// loop.
        /// </summary>
        private readonly WaitForSeconds _pause = new(0.1f);

        public int Steps { get; private set; }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Steps++;
                // Nine steps yield null and the tenth yields the 0.1 s pause, so the coroutine
                // exercises both kinds of wait.
                yield return Steps % 10 == 0 ? _pause : null;
            }
        }
    }
}
