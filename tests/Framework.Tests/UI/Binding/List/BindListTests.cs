/*
 * Covers binding an observable list to a target that receives changes as an action, an item and an
 * index. A component that implements the list interface gets these calls directly, while any other
 * control serves as a template that is cloned per item under the template's parent. Connecting
 * sends a reset and then one add per existing item, and list changes follow as they happen. Clones
 * leave the list at once but are destroyed by the engine's next step, so tests step the host
 * before they count children.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.ListBinding;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;

namespace Framework.Tests.UI.Binding.List;

[Collection("Engine")]
public sealed class BindListTests : IDisposable
{
    private readonly ListScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void An_empty_list_resets_the_target_once_and_nothing_else()
    {
        var target = new SceneObject("target").AddComponent<RecordingList>();

        new BindFactory(null).BindList(target, new ObservableList<string>());

        // The reset carries no item, which prints as nothing between the colons, and the index -1.
        Assert.Equal(["Reset::-1"], target.Calls);
    }

    [Fact]
    public void A_list_target_gets_the_initial_fill_and_every_later_change()
    {
        var target = new SceneObject("target").AddComponent<RecordingList>();
        var list = new ObservableList<string> { "a", "b" };
        var factory = new BindFactory(null);
        factory.BindList(target, list);

        // The list goes from a,b to a,c,b, then d,c,b, so RemoveAt(2) reports b. Clear, with d and
        // c left, arrives as "Reset::2". The item added after the factory's reset is not reported.
        list.Insert(1, "c");
        list[0] = "d";
        list.RemoveAt(2);
        list.Clear();
        factory.Reset();
        list.Add("after");

        Assert.Equal(["Reset::-1", "Add:a:0", "Add:b:1", "Add:c:1", "Replace:d:0", "Remove:b:2", "Reset::2"], target.Calls);
    }

    [Fact]
    public void Clones_of_the_control_follow_the_list_in_order_under_the_templates_parent()
    {
        var (parent, template) = LabelTemplate();
        var list = new ObservableList<string> { "a", "b" };
        var destroyed = new List<string>();
        // The first callback fills a new clone. The second runs on removal and still gets both the
        // label and its item.
        var bind = new BindFactory(null).BindList(template, list, (label, item) => label.Text = item, (label, item) => destroyed.Add(label.Text + "/" + item));
        var clones = Assert.IsType<DefaultBindList<Label, string>>(bind.Target);

        list.Add("c");
        list.Insert(0, "z");
        Assert.Equal(["z", "a", "b", "c"], clones.Clones.Select(l => l.Text));
        // The clone for index 0 is the parent's last child, so list order is to be read from
        // Clones and not from the sibling order.
        Assert.Same(clones.Clones[0].SceneObject.Transform, parent.GetChild(parent.ChildCount - 1));
        Assert.All(clones.Clones, l => Assert.Same(parent, l.SceneObject.Transform.Parent));
        Assert.Equal("template", template.Text);

        // Index 2 of z,a,b,c is b. The clone is held here because it leaves Clones at once, while
        // its object is destroyed only by the step.
        var removed = clones.Clones[2];
        list.RemoveAt(2);
        Assert.Equal(["b/b"], destroyed);
        Assert.Equal(["z", "a", "c"], clones.Clones.Select(l => l.Text));
        _scene.Host.Step();
        Assert.True(removed.SceneObject.IsDestroyed);
        Assert.False(template.SceneObject.IsDestroyed);

        list.Clear();
        Assert.Empty(clones.Clones);
        _scene.Host.Step();
        // Only the template is left, which the binding never destroys.
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void Replace_keeps_the_old_clone_and_warns()
    {
        var (_, template) = LabelTemplate();
        var list = new ObservableList<string> { "a" };
        var bind = new BindFactory(null).BindList(template, list, (label, item) => label.Text = item);

        list[0] = "b";

        // A replaced item does not reach its clone: the text stays "a" and a warning is logged.
        // Code that needs an update has to remove and insert.
        Assert.Equal("a", ((DefaultBindList<Label, string>)bind.Target!).Clones[0].Text);
        Assert.Contains(_scene.Warnings, w => w.Contains("default bind list not support replace"));
    }

    [Fact]
    public void Connecting_the_same_binding_again_destroys_the_earlier_clones_first()
    {
        var (parent, template) = LabelTemplate();
        var factory = new BindFactory(null);
        var first = factory.BindList(template, new ObservableList<string> { "a", "b" }, (label, item) => label.Text = item);
        var target = first.Target;
        // Copied to an array, since the target keeps using its own collection when it connects
        // again.
        var earlier = ((DefaultBindList<Label, string>)target!).Clones.ToArray();

        factory.Reset();
        var second = factory.BindList(template, new ObservableList<string> { "c" }, (label, item) => label.Text = item);
        _scene.Host.Step();

        Assert.Same(first, second);
        Assert.Same(target, second.Target);
        Assert.All(earlier, l => Assert.True(l.SceneObject.IsDestroyed));
        Assert.Equal(["c"], ((DefaultBindList<Label, string>)target).Clones.Select(l => l.Text));
        // The template and the one clone for "c". Leftover clones of a and b would make it 4.
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void An_unknown_change_names_type_and_move_changes_nothing()
    {
        var (parent, template) = LabelTemplate();
        var bind = new BindFactory(null).BindList(template, new ObservableList<string> { "a" });
        var func = bind.Target!.GetBindListFunc();

        func(NotifyCollectionChangedAction.Move, "a", 0);
        // 9 is outside the enum, so it reaches the branch for unknown actions, while Move is
        // accepted and ignored.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => func((NotifyCollectionChangedAction)9, "a", 0));

        Assert.Equal("type", error.ParamName);
        Assert.Equal(2, parent.ChildCount);
    }

    private static (Transform Parent, Label Template) LabelTemplate()
    {
        var parent = new SceneObject("row", null, rectTransform: true).Transform;
        var template = new SceneObject("label", parent, rectTransform: true).AddComponent<Label>();
        template.Text = "template";
        return (parent, template);
    }

    /// <summary>
    /// Stands in as its own list target and logs each call as action:item:index, which makes order
    /// and arguments comparable as text.
    /// </summary>
    private sealed class RecordingList : Component, IBindList<string>
    {
        public List<string> Calls { get; } = new();

        public Action<NotifyCollectionChangedAction, string, int> GetBindListFunc() => (action, item, index) => Calls.Add($"{action}:{item}:{index}");
    }
}
