/*
 * Checks what SceneObject.Instantiate produces from templates and from live objects: which
 * references are redirected, which values are carried over, where the copy is placed and when it
 * wakes. BuildTemplate supplies the object graph for the tests on field copying, and the others
 * build small hierarchies of their own. Behaviour over time is read from the engine's Journal,
 * where Recorder writes lines stamped with the frame; a copy keeps its source's name, so both
 * write under the same name. xUnit creates a new instance of the class per test, so the engine
 * field is fresh each time and Dispose ends it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Marker : Behaviour
    {
        public int Number;
    }

    /// <summary>
    /// Holds one reference or collection of each shape that the copying has to handle: the own
    /// object, a descendant, a component, a transform, something outside the hierarchy, arrays,
    /// lists and a two-dimensional grid.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Self;
        public SceneObject? Child;
        public Marker? ChildMarker;
        public Transform? ChildTransform;
        public SceneObject? Outside;
        public SceneObject[] Objects = [];
        public List<Component> Components = new();
        public SceneObject?[,] Grid = new SceneObject?[2, 2];
        public int[] Numbers = [];
        public List<string> Words = new();
        /// <summary>
        /// Declared as object, so the reference to the child can only be recognised from its
        /// runtime value and not from the field's type.
        /// </summary>
        public object? Anything;
        /// <summary>
        /// Set to 42 on the template; the copy must end up with the default 0 because of the
        /// attribute.
        /// </summary>
        [NonSerialized] public int NotCopied;
        public string Label = "";
        public string? SeenInAwake;

        /// <summary>
        /// Captures the state at the moment of waking. The text reads "template, child copy True"
        /// only if Label was already copied and Child already pointed at a non-template object.
        /// </summary>
        protected internal override void Awake() => SeenInAwake = $"{Label}, child copy {Child != null && !Child.IsTemplate}";
    }

    /// <summary>
    /// Builds Root with one child, plus Outside, which is a separate template not parented to Root.
    /// That split decides the expected result: references to Root and Child must be redirected to
    /// the copies, while references to Outside must survive unchanged.
    /// </summary>
    private static (SceneObject Root, SceneObject Child, Holder Holder, SceneObject Outside) BuildTemplate()
    {
        var outside = SceneObject.CreateTemplate("Outside");
        var root = SceneObject.CreateTemplate("Root");
        var child = SceneObject.CreateTemplate("Child", root.Transform);
        var marker = child.AddComponent<Marker>();
        marker.Number = 5;
        var h = root.AddComponent<Holder>();
        h.Self = root;
        h.Child = child;
        h.ChildMarker = marker;
        h.ChildTransform = child.Transform;
        h.Outside = outside;
        h.Objects = [root, child, outside];
        h.Components = [marker, child.Transform];
        // Only two of the four cells are filled, at mirrored indices, so a copy that swapped the
        // dimensions would fail the checks on [1, 0] and [0, 1]. The other two stay null and must
        // be tolerated.
        h.Grid[1, 0] = child;
        h.Grid[0, 1] = outside;
        h.Numbers = [1, 2];
        h.Words = ["a"];
        h.Anything = child;
        h.NotCopied = 42;
        h.Label = "template";
        return (root, child, h, outside);
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_stay()
    {
        var (root, child, h, outside) = BuildTemplate();

        var copy = SceneObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, copy);
        Assert.False(copy.IsTemplate);
        Assert.Same(copy, ch.Self);
        Assert.Same(copyChild, ch.Child);
        Assert.Same(copyChild.GetComponent<Marker>(), ch.ChildMarker);
        Assert.Equal(5, ch.ChildMarker!.Number);
        Assert.Same(copyChild.Transform, ch.ChildTransform);
        Assert.Same(outside, ch.Outside);
        // Elements are compared in order: the first two were redirected to the copies, and the
        // third is still the shared outside object.
        Assert.Equal([copy, copyChild, outside], ch.Objects);
        Assert.Equal([copyChild.GetComponent<Marker>()!, copyChild.Transform], ch.Components);
        Assert.Same(copyChild, ch.Grid[1, 0]);
        Assert.Same(outside, ch.Grid[0, 1]);
        Assert.Same(copyChild, ch.Anything);
        Assert.Equal(0, ch.NotCopied);
        Assert.Equal("template", ch.Label);

        // The template is checked last, to show that redirecting the references wrote to the
        // copy's fields and collections and not to those of the source.
        Assert.Same(root, h.Self);
        Assert.Equal([root, child, outside], h.Objects);
        Assert.Same(child, h.Grid[1, 0]);
    }

    [Fact]
    public void Collections_of_the_copy_are_its_own()
    {
        var (root, _, h, _) = BuildTemplate();

        var ch = SceneObject.Instantiate(root).GetComponent<Holder>()!;
        // These three changes go through the copy's collections. Had the copy received the same
        // array or list instance, they would show up in the template's holder below.
        ch.Numbers[0] = 9;
        ch.Words.Add("b");
        ch.Objects[0] = null!;

        Assert.Equal([1, 2], h.Numbers);
        Assert.Equal(["a"], h.Words);
        Assert.Same(root, h.Objects[0]);
    }

    [Fact]
    public void The_copy_wakes_after_its_fields_are_copied()
    {
        var (root, _, _, _) = BuildTemplate();

        var ch = SceneObject.Instantiate(root).GetComponent<Holder>()!;

        Assert.Equal("template, child copy True", ch.SeenInAwake);
    }

    [Fact]
    public void Enabled_flags_and_active_flags_are_copied()
    {
        var root = SceneObject.CreateTemplate("Root");
        root.AddComponent<Recorder>().Enabled = false;
        var child = SceneObject.CreateTemplate("Hidden", root.Transform);
        // The child is made inactive before its Recorder is added, and the copy must take over
        // that flag before anything in it could wake.
        child.SetActive(false);
        child.AddComponent<Recorder>();

        var copy = SceneObject.Instantiate(root);
        _engine.Step();

        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        // Awake does not depend on Enabled, so the disabled Recorder still wakes in frame 0, but
        // OnEnable, Start and Update are missing even after a step. The inactive child does not
        // even wake.
        Assert.Equal(["0:Awake"], _engine.Journal.Of("Root"));
        Assert.Empty(_engine.Journal.Of("Hidden"));
    }

    [Fact]
    public void Position_and_parent_arguments_place_the_copy()
    {
        var template = SceneObject.CreateTemplate("Block");
        template.Transform.LocalPosition = new Vector3(1, 2, 0);
        template.Transform.LocalScale = new Vector3(3, 3, 1);
        var board = new SceneObject("Board");
        board.Transform.LocalPosition = new Vector3(10, 0, 0);
        board.Transform.LocalScale = new Vector3(2, 2, 1);

        // The position argument is in world space, even with a parent. Under a board at x = 10
        // with scale 2, the world point (4, 5, 0) means a local position of (-3, 2.5, 0). The
        // template's local scale is kept as it is, not divided by the board's.
        var atPoint = SceneObject.Instantiate(template, new Vector3(4, 5, 0), Quaternion.Identity, board.Transform);
        // With only a parent given, the template's local placement is kept and the parent's
        // transform applies on top: 10 + 2 * 1 = 12 and 0 + 2 * 2 = 4, the world position expected
        // below.
        var local = SceneObject.Instantiate(template, board.Transform);

        Assert.Same(board.Transform, atPoint.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 0), atPoint.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 1), atPoint.Transform.LocalScale);
        Assert.Same(board.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), template.Transform.LocalPosition);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var (_, child, _, _) = BuildTemplate();
        var marker = child.GetComponent<Marker>()!;

        // Passing a component copies the object it sits on and returns the counterpart on the
        // copy. Only Child is copied here, not Root, so the result has no parent although its
        // source has one.
        var copy = SceneObject.Instantiate(marker);

        Assert.NotSame(marker, copy);
        Assert.Equal(5, copy.Number);
        Assert.Equal("Child", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent);
        Assert.False(copy.SceneObject.IsTemplate);
    }

    [Fact]
    public void A_live_object_can_be_copied_and_both_run()
    {
        var original = new SceneObject("A");
        original.AddComponent<Recorder>();
        _engine.Step();

        var copy = SceneObject.Instantiate(original);
        _engine.Step();

        // Both objects are named "A", so their lines mix. The copy is made after frame 1 and wakes
        // at once, hence the second Awake and OnEnable stamped 1. In frame 2 only the copy still
        // needs a Start, and it comes before both updates.
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "1:Awake", "1:OnEnable", "2:Start", "2:Update", "2:Update"],
            _engine.Journal.Of("A"));
        Assert.Equal(2, _engine.Loop.Objects.Count(o => o.Name == "A"));
        Assert.NotSame(original.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
    }

    [Fact]
    public void Templates_never_run()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Recorder>();
        // Two frames give an awakened object time to start and update, so an empty journal shows
        // that the template was left out altogether.
        _engine.Step(2);

        Assert.Empty(_engine.Journal.Lines);
        Assert.DoesNotContain(template, _engine.Loop.Objects);
    }

    [Fact]
    public void A_copy_can_be_placed_under_its_own_original_but_not_under_a_template()
    {
        var original = new SceneObject("A");
        new SceneObject("Kid", original.Transform);

        // The new copy becomes a child of the very object being copied. It must contain just Kid,
        // so the children to copy have to be settled before the copy is attached; otherwise it
        // would include itself.
        var copy = SceneObject.Instantiate(original, original.Transform);

        Assert.Equal(["Kid", "A"], original.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(1, copy.Transform.ChildCount);
        var template = SceneObject.CreateTemplate("T");
        // A live copy under a template parent is refused, and the message names the parent, not
        // the object being copied.
        var ex = Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(original, template.Transform));
        Assert.Contains("'T'", ex.Message);
    }
}
