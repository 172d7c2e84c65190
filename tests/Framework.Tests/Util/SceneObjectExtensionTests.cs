/*
 * Exercises the fluent helpers for scene objects, components, UI flags and vectors, mostly by
 * asserting that a call returns its receiver and leaves the expected state behind. xUnit builds a
 * new instance for each test, so each one works in its own engine harness, and Dispose ends that
 * harness afterwards. The collection attribute keeps these tests from running in parallel with
 * others of the same collection. Only the destruction test steps frames; the others read the state
 * straight after the call.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Async;
using Framework.Util;

namespace Framework.Tests.Util;

[Collection("Engine")]
public sealed class SceneObjectExtensionTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Counts OnEnable calls, which tells a real activation from a redundant one that leaves
    /// ActiveSelf the same.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Show_and_hide_change_state_only_when_it_differs_and_chain()
    {
        var obj = new SceneObject("o");
        var probe = obj.AddComponent<Probe>();
        // Adding the component to an active object already enables it once, so the count starts at
        // 1.
        Assert.Equal(1, probe.Enables);

        // The object is already active, so this show must not enable the probe again. Only the
        // hide and show below are real changes, and they bring the count to 2.
        Assert.Same(probe, probe.ActiveShow());
        Assert.Equal(1, probe.Enables);
        Assert.Same(obj, obj.ActiveHide());
        Assert.False(obj.ActiveSelf);
        Assert.Same(probe, probe.ActiveShow());
        Assert.True(obj.ActiveSelf);
        Assert.Equal(2, probe.Enables);

        Assert.Same(probe, probe.ScaleHide());
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.Same(obj, obj.ScaleShow());
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        Assert.Same(probe, probe.Layer(5));
        Assert.Equal(5, obj.Layer);
        // Layer names both a property and an extension method. The argument selects the method,
        // which returns the object, so the property can be read right after it.
        Assert.Equal(2, obj.Layer(2).Layer);

        Assert.Same(probe, probe.Disable());
        Assert.False(probe.Enabled);
        Assert.True(probe.Enable().Enabled);
    }

    [Fact]
    [SuppressMessage("Usage", "CA2263:Prefer generic overload when type is known", Justification = "The test covers the overloads that take the type as a value, beside the generic ones.")]
    public void GetOrAddComponent_returns_the_existing_component_or_adds_one()
    {
        var obj = new SceneObject("o");
        var image = obj.GetOrAddComponent<Image>();
        Assert.Same(image, obj.GetOrAddComponent<Image>());
        Assert.Same(image, image.GetOrAddComponent<Image>());
        // The lookup accepts a derived component: the existing image satisfies a request for
        // Graphic, so nothing is added.
        Assert.Same(image, obj.GetOrAddComponent(typeof(Graphic)));
        var button = obj.GetOrAddComponent(typeof(Button));
        Assert.IsType<Button>(button);
        Assert.Same(button, image.GetOrAddComponent(typeof(Button)));
        // The counts catch a helper that returns the first component but still adds another beside
        // it.
        Assert.Single(obj.GetComponents<Image>());
        Assert.Single(obj.GetComponents<Button>());
    }

    [Fact]
    public void Destroying_the_object_of_a_component_now_or_after_a_delay()
    {
        var now = new SceneObject("now").AddComponent<Probe>();
        var later = new SceneObject("later").AddComponent<Probe>();
        var gentle = new SceneObject("gentle").AddComponent<Probe>();

        now.DestroySceneObj();
        later.DestroySceneObjAfterDelay(0.5f);
        gentle.DestroySceneObjAfterDelayGracefully(0.5f);
        _engine.Host.Step();
        Assert.True(now.SceneObject.IsDestroyed);
        Assert.False(later.SceneObject.IsDestroyed);

        // The object is already destroyed here, and the next receiver but one is null. These calls
        // must neither throw nor log an error, which the last assertion checks.
        now.DestroySceneObjGracefully();
        now.DestroySceneObjAfterDelayGracefully(0.1f);
        ((Probe?)null).DestroySceneObjGracefully();

        // After 0.3 s the 0.5 s delay is still pending; the second 0.3 s brings the total past it.
        _engine.Host.StepSeconds(0.3f);
        Assert.False(later.SceneObject.IsDestroyed);
        _engine.Host.StepSeconds(0.3f);
        Assert.True(later.SceneObject.IsDestroyed);
        Assert.True(gentle.SceneObject.IsDestroyed);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void Tags_and_descendant_visits_cover_the_whole_subtree()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        new SceneObject("a1", a.Transform);
        new SceneObject("a2", a.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("b1", b.Transform);
        var outside = new SceneObject("outside");

        var order = new List<string>();
        Assert.Same(root, root.GetAllChild(o => order.Add(o.Name)));
        // Children come before their parent and siblings keep their order. The object the walk
        // starts from is not visited.
        Assert.Equal(["a1", "a2", "a", "b1", "b"], order);
        root.GetAllChild(null);

        var probe = a.AddComponent<Probe>();
        // Called on a component, the tag goes to its object and that object's descendants, but not
        // up to the parent.
        Assert.Same(probe, probe.SetAllTag("Block"));
        var tagged = new List<string>();
        root.GetAllChild(o => { if (o.Tag == "Block") tagged.Add(o.Name); });
        Assert.Equal(["a1", "a2", "a"], tagged);
        Assert.Equal("Untagged", root.Tag);
        Assert.Equal("Untagged", outside.Tag);
    }

    [Fact]
    public void Image_and_selectable_flags()
    {
        var obj = new SceneObject("button", rectTransform: true);
        var image = obj.AddComponent<Image>();
        Assert.Same(image, image.FillAmount(0.25f));
        Assert.Equal(0.25f, image.FillAmount);

        var button = obj.AddComponent<Button>();
        Assert.Same(button, button.DisableInteract());
        Assert.False(button.Interactable);
        Assert.True(button.EnableInteract().Interactable);
    }

    [Fact]
    public void Vector3_helpers()
    {
        var v = new Vector3(1, 2, 3);
        // Each helper returns a changed copy, so v is still (1, 2, 3) for the next assertion.
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        // The differences are 0, 2 and 5, so the result is 0 + 4 + 25 = 29, with no square root
        // taken.
        Assert.Equal(29f, v.SqrDistance(new Vector3(1, 4, 8)));

        var spread = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            // Each axis moves on its own by at most 0.5 either way, so x = 1 lands between 0.5 and
            // 1.5.
            var r = v.GetRandomVector3(0.5f);
            Assert.InRange(r.X, 0.5f, 1.5f);
            Assert.InRange(r.Y, 1.5f, 2.5f);
            Assert.InRange(r.Z, 2.5f, 3.5f);
            spread.Add(r.X);
        }
        // Repeated values are tolerated, but an offset that is constant or takes few values fails.
        Assert.True(spread.Count > 100);
        Assert.Equal(v, v.GetRandomVector3(0));
    }
}
