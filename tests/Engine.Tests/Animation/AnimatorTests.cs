/*
 * Checks how an animator samples keyed clips onto an object and its descendants, using a headless
 * engine whose frames last 0.1 s. xUnit builds a new instance for each test case, so the
 * constructor starts an engine and Dispose ends it. A typical test builds clips, attaches them
 * through AnimatorOn, calls Play and steps the host. Play applies the pose at time 0 at once and
 * the first step after it still shows that pose, so n frames of motion take 1 + n steps.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Audio;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;

    public AnimatorTests()
    {
        // FrameDelta belongs to the running host, so the engine has to be started before the frame
        // length can be set.
        _host = AudioTestKit.StartEngine(_dir.Path);
        _host.FrameDelta = 0.1f;
    }

    public void Dispose()
    {
        // The host was started on this directory, so it is shut down before the directory is
        // disposed.
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Minimal alpha target with no rendering of its own, so a test can read back exactly what the
    /// alpha track wrote.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1;
    }

    /// <summary>
    /// Two legs of one second each: x runs 0 to 10, then y runs 0 to 20 while x holds. The empty
    /// path addresses the animator's own object, and the uneven legs show which segment a sample
    /// came from.
    /// </summary>
    private static AnimationClip Slide(string name = "Slide") =>
        new AnimationClip(name).LocalPosition("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)), (2f, new Vector3(10, 20, 0)));

    private static Animator AnimatorOn(SceneObject obj, params AnimationClip[] clips)
    {
        var animator = obj.AddComponent<Animator>();
        foreach (var c in clips) animator.AddClip(c);
        return animator;
    }

    /// <summary>
    /// The first two rows both advance 0.1 s per frame by different factors, and the third advances
    /// 0.05 s, so speed and time scale must multiply.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 0.5f)]
    public void Keys_are_sampled_at_each_frame_by_scaled_time_and_speed(float speed, float timeScale)
    {
        var obj = new SceneObject("Board");
        var animator = AnimatorOn(obj, Slide());
        animator.Speed = speed;
        Time.TimeScale = timeScale;
        var perFrame = 0.1f * timeScale * speed;

        animator.Play("Slide");
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        // This step must not advance the clip; otherwise the frame numbers in the loop below would
        // be off by one.
        _host.Step();
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);

        // Runs the frames strictly before the end at 2 s: 19 at 0.1 s each, or 39 at 0.05 s. The
        // 1e-4 margin keeps float rounding from adding the final frame, in which IsPlaying is
        // already false.
        for (var frame = 1; frame * perFrame < 2f - 1e-4f; frame++)
        {
            _host.Step();
            var t = frame * perFrame;
            // At t = 0.5 this gives (5, 0, 0), and at t = 1.5 it gives (10, 10, 0).
            var expected = t <= 1 ? new Vector3(10 * t, 0, 0) : new Vector3(10, 20 * (t - 1), 0);
            Assert.True(Vector3.Distance(expected, obj.Transform.LocalPosition) < 1e-3f, $"frame {frame}: expected {expected}, got {obj.Transform.LocalPosition}");
            Assert.True(animator.IsPlaying);
        }

        _host.Step();
        Assert.False(animator.IsPlaying);
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.LocalPosition);
        Assert.Equal("Slide", animator.CurrentStateName);
        // Extra frames after the end must hold the last key and not reset or extrapolate the pose.
        _host.Step(3);
        Assert.Equal(new Vector3(10, 20, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Looping_state_wraps_past_its_length_and_keeps_playing()
    {
        var obj = new SceneObject("Hand");
        var pulse = new AnimationClip("Step1") { Loop = true }.LocalScale("", (0f, Vector3.One), (1f, new Vector3(3, 3, 1)));
        var animator = AnimatorOn(obj, pulse);
        animator.Play("Step1");

        // Fifteen moving frames reach 1.5 s, which wraps to 0.5 s in a clip of length 1. Halfway
        // from 1 to 3 is a scale of 2.
        _host.Step(1 + 15);

        Assert.True(animator.IsPlaying);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(1f, pulse.Length);
    }

    [Fact]
    public void Play_restarts_the_state_and_switches_between_states()
    {
        var obj = new SceneObject("Board");
        var hide = new AnimationClip("Board Hide").LocalScale("", (0f, Vector3.One), (0.5f, Vector3.Zero));
        var animator = AnimatorOn(obj, Slide(), hide);
        animator.Play("Slide");
        // One frame at time 0 and five moving frames give 0.5 s, so x is 5.
        _host.Step(6);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);

        // Playing the state that already runs rewinds it, and the pose at time 0 is visible
        // without another step.
        animator.Play("Slide");
        Assert.Equal(0f, obj.Transform.LocalPosition.X);

        animator.Play("Board Hide");
        // Five moving frames are exactly the 0.5 s length of this clip, so it has just ended on
        // its last key.
        _host.Step(1 + 5);
        Assert.Equal("Board Hide", animator.CurrentStateName);
        Assert.False(animator.IsPlaying);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        // The hide clip has no position track, so the position left by the restarted slide stays.
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Paths_reach_the_own_object_and_descendants()
    {
        var root = new SceneObject("Menu");
        var panel = new SceneObject("Panel", root.Transform);
        var title = new SceneObject("Title", panel.Transform);
        // Shares the name Title but sits directly under the root, so it shows that "Panel/Title"
        // is matched as a whole path and not by its last name.
        var other = new SceneObject("Title", root.Transform);
        var clip = new AnimationClip("Menu Hide")
            .LocalPosition("Panel/Title", (0f, Vector3.Zero), (1f, new Vector3(0, 100, 0)))
            .LocalScale("Panel", (0f, Vector3.One), (1f, new Vector3(0.5f, 0.5f, 1)))
            .LocalScale("", (0f, Vector3.One), (2f, new Vector3(2, 2, 2)));
        var animator = AnimatorOn(root, clip);
        // The longest track sets the length: the tracks end at 1, 1 and 2 s.
        Assert.Equal(2f, clip.Length);

        animator.Play("Menu Hide");
        // At 1 s the two shorter tracks are on their last keys while the root is halfway from 1 to
        // 2, hence 1.5.
        _host.Step(1 + 10);

        Assert.Equal(new Vector3(0, 100, 0), title.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), panel.Transform.LocalScale);
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }

    [Fact]
    public void Missing_path_is_reported_and_the_other_tracks_still_play()
    {
        var root = new SceneObject("Menu");
        var clip = new AnimationClip("Menu Hide")
            .LocalPosition("Gone/Child", (0f, Vector3.Zero), (1f, Vector3.One))
            .LocalScale("", (0f, Vector3.One), (1f, Vector3.Zero));
        var animator = AnimatorOn(root, clip);

        animator.Play("Menu Hide");
        _host.Step(1 + 10);

        // An unresolved path costs a warning that quotes it; the scale track of the same clip must
        // still run to its end.
        Assert.True(_host.Loop.Console.Contains(LogType.Warning, "'Gone/Child'"));
        Assert.Equal(Vector3.Zero, root.Transform.LocalScale);
    }

    [Fact]
    public void Alpha_fades_a_sprite_and_keeps_its_colour()
    {
        var root = new SceneObject("Result");
        var star = new SceneObject("Star", root.Transform);
        var sprite = star.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0.5f, 0.25f, 1);
        var animator = AnimatorOn(root, new AnimationClip("Show").Alpha("Star", (0f, 0f), (0.5f, 1f), (1f, 0.2f)));

        animator.Play("Show");
        Assert.Equal(0f, sprite.Color.A);
        // Three moving frames reach 0.3 s, and 0.3 / 0.5 of the way from 0 to 1 is 0.6.
        _host.Step(1 + 3);
        // Only alpha goes through interpolation, so it alone is rounded; red, green and blue must
        // match exactly.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.6f), sprite.Color with { A = MathF.Round(sprite.Color.A, 4) });
        // Seven more frames bring the time to 1 s, where the last key holds 0.2.
        _host.Step(7);
        Assert.Equal(0.2f, sprite.Color.A, 4);
    }

    [Fact]
    public void Alpha_prefers_an_alpha_target_over_the_sprite()
    {
        var obj = new SceneObject("Panel");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var fader = obj.AddComponent<Fader>();
        var animator = AnimatorOn(obj, new AnimationClip("Fade").Alpha("", (0f, 1f), (1f, 0f)));

        animator.Play("Fade");
        // At 0.4 s the fade from 1 to 0 stands at 0.6. The sprite must stay at 1, because the
        // track writes to one receiver and the alpha target comes first.
        _host.Step(1 + 4);

        Assert.Equal(0.6f, fader.Alpha, 4);
        Assert.Equal(1f, sprite.Color.A);
    }

    [Fact]
    public void Alpha_fades_the_canvas_group_of_a_panel_rather_than_its_own_image()
    {
        var panel = new SceneObject("Stats", rectTransform: true);
        var image = panel.AddComponent<Engine.UI.Image>();
        var group = panel.AddComponent<Engine.UI.CanvasGroup>();
        var animator = AnimatorOn(panel, new AnimationClip("Hide").Alpha("", (0f, 1f), (1f, 0f)));

        animator.Play("Hide");
        // Ten moving frames complete the fade. The image keeps its alpha of 1, since the canvas
        // group on the same object takes the value.
        _host.Step(1 + 10);

        Assert.Equal(0f, group.Alpha, 4);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Unknown_state_logs_one_error_naming_it_and_changes_nothing()
    {
        var obj = new SceneObject("Board");
        var animator = AnimatorOn(obj, Slide());
        animator.Play("Slide");
        // Leaves the slide at 0.3 s, a point from which a restart or a stop would be noticed.
        _host.Step(4);
        // Emptied so that the single entry expected below can only come from the failed Play.
        _host.Loop.Console.Clear();

        animator.Play("Board Hide");

        var lines = _host.Loop.Console.Snapshot();
        var error = Assert.Single(lines);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("'Board Hide'", error.Text);
        Assert.Contains("'Board'", error.Text);
        Assert.Equal("Slide", animator.CurrentStateName);
        Assert.True(animator.IsPlaying);
        // Time goes on from 0.3 to 0.4 s, so x is 4; a rewind by the failed call would give a
        // smaller value.
        _host.Step();
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Default_state_plays_whenever_the_animator_is_enabled()
    {
        var obj = new SceneObject("Hand");
        // Inactive during setup, so that the default state is already named when the object is
        // first enabled.
        obj.SetActive(false);
        var animator = AnimatorOn(obj, Slide("Step2"));
        animator.DefaultState = "Step2";
        Assert.Null(animator.CurrentStateName);

        obj.SetActive(true);
        Assert.Equal("Step2", animator.CurrentStateName);
        _host.Step(1 + 5);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);

        animator.Enabled = false;
        // While the animator is disabled the time must not advance, so x stays at 5.
        _host.Step(5);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);
        // Enabling plays the default state from its start instead of resuming, and the pose at
        // time 0 shows at once.
        animator.Enabled = true;
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void An_instance_of_a_template_animates_its_own_objects_with_its_own_states()
    {
        var template = SceneObject.CreateTemplate("Card");
        var face = SceneObject.CreateTemplate("Face", template.Transform);
        var animator = AnimatorOn(template, new AnimationClip("Flip").LocalScale("Face", (0f, Vector3.One), (1f, new Vector3(0, 1, 1))));

        var copy = SceneObject.Instantiate(template);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // Added to the copy only. A repeated state name is refused, so the matching AddClip on the
        // template at the end would throw if both shared one set of states.
        copyAnimator.AddClip(new AnimationClip("Extra"));
        copyAnimator.Play("Flip");
        _host.Step(1 + 5);

        // At 0.5 s the copy's face is halfway from 1 to 0 in x, while the template's face keeps
        // its scale.
        Assert.Equal(0.5f, copy.Transform.Find("Face")!.LocalScale.X, 3);
        Assert.Equal(Vector3.One, face.Transform.LocalScale);
        animator.AddClip(new AnimationClip("Extra"));
    }

    [Fact]
    public void Clip_and_animator_refuse_malformed_input_by_name()
    {
        var clip = new AnimationClip("Wobble");
        // Key times must not run backwards: 0.5 after 1 is refused, and the message has to name
        // both clip and path so the faulty track can be found.
        var order = Assert.Throws<ArgumentException>(() => clip.LocalPosition("Arm", (1f, Vector3.Zero), (0.5f, Vector3.One)));
        Assert.Contains("'Wobble'", order.Message);
        Assert.Contains("'Arm'", order.Message);
        Assert.Throws<ArgumentException>(() => clip.Alpha("", []));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.LocalScale("", (-1f, Vector3.One)));

        var animator = AnimatorOn(new SceneObject("Board"), Slide());
        // Slide() builds a new clip each time, so the refusal rests on the name and not on the
        // instance.
        var twice = Assert.Throws<ArgumentException>(() => animator.AddClip(Slide()));
        Assert.Contains("'Slide'", twice.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1);
    }
}
