/*
 * Checks that a bound view list keeps the children of a content transform in step with an
 * observable list. Each test gets content and items from the ListScene helpers, binds them through
 * a factory, changes the list and reads the result back as shown texts, child positions or
 * existViews entries. Child 0 of the content is the inactive template, so item i sits at child i +
 * 1. A removed row leaves its parent at once but is destroyed only by a host step, so the tests
 * look at both moments. The static ItemView.Resets records which rows were unbound, and in what
 * order.
 */
using Engine.Core;
using Framework.Tests.ListBinding;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.Tests.UI.Binding.List;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because
/// ItemView.Resets is static and would mix the records of tests running side by side.
/// </summary>
[Collection("Engine")]
public sealed class ViewListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a scene is never carried
    /// from one case to the next and Dispose ends it after the case.
    /// </summary>
    private readonly ListScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Each call gives a new factory with its own owner view; a test that later resets the factory
    /// has to keep the returned instance.
    /// </summary>
    private static UIBindFactory Factory() => new(new ItemView());

    /// <summary>
    /// Each case starts from a, b, c and makes one kind of change. With insert2, d takes index 2
    /// and pushes c to index 3, giving a, b, d, c; clearThenAdd shows that rows can still be made
    /// after all of them were removed.
    /// </summary>
    [Theory]
    [InlineData("add", new[] { "a", "b", "c", "d" })]
    [InlineData("insert0", new[] { "d", "a", "b", "c" })]
    [InlineData("insert2", new[] { "a", "b", "d", "c" })]
    [InlineData("remove0", new[] { "b", "c" })]
    [InlineData("remove2", new[] { "a", "b" })]
    [InlineData("replace1", new[] { "a", "d", "c" })]
    [InlineData("clear", new string[0])]
    [InlineData("clearThenAdd", new[] { "d" })]
    public void Every_change_is_shown_in_list_order_behind_the_hidden_template(string change, string[] expected)
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b", "c");
        Factory().BindViewList<ItemVm, ItemView>(list, content);
        Assert.Equal(["a", "b", "c"], ListScene.Shown(content));

        var d = new ItemVm("d");
        switch (change)
        {
            case "add": list.Add(d); break;
            case "insert0": list.Insert(0, d); break;
            case "insert2": list.Insert(2, d); break;
            case "remove0": list.RemoveAt(0); break;
            case "remove2": list.RemoveAt(2); break;
            case "replace1": list[1] = d; break;
            case "clear": list.Clear(); break;
            case "clearThenAdd": list.Clear(); list.Add(d); break;
        }

        Assert.Equal(expected, ListScene.Shown(content));
        // The template must stay hidden at child 0 after every kind of change; the loop below
        // starts at 1 for that reason.
        Assert.False(content.GetChild(0).SceneObject.ActiveSelf);
        for (var i = 1; i < content.ChildCount; i++) Assert.True(content.GetChild(i).SceneObject.ActiveSelf);
        // A step carries out deferred work such as destroying removed rows; the shown items must
        // be the same before and after it.
        _scene.Host.Step();
        Assert.Equal(expected, ListScene.Shown(content));
    }

    [Fact]
    public void Inserting_at_the_front_makes_the_second_child_and_shifts_the_others()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b");
        var bind = Factory().BindViewList<ItemVm, ItemView>(list, content);
        var wrapper = Assert.Single(bind.Wrappers);
        var oldFirst = wrapper.existViews[0];

        list.Insert(0, new ItemVm("z"));

        // z is item 0 and so lands at child 1, just behind the template. The view that was first
        // keeps its object and moves to view 1 and child 2 instead of being rebuilt.
        Assert.Same(content.GetChild(1).SceneObject, wrapper.existViews[0].Go);
        Assert.Same(oldFirst, wrapper.existViews[1]);
        Assert.Same(content.GetChild(2).SceneObject, oldFirst.Go);
        Assert.Same(list[0], wrapper.existViews[0].ViewModel);
    }

    [Fact]
    public void Removing_takes_the_child_out_at_once_and_drops_the_views_bindings()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b", "c");
        var bind = Factory().BindViewList<ItemVm, ItemView>(list, content);
        // Taken before the removal, because existViews no longer offers the view afterwards.
        var removed = (ItemView)bind.Wrappers[0].existViews[2];
        var removedVm = list[2];

        list.RemoveAt(2);

        // The template and two rows remain, without waiting for a step.
        Assert.Equal(3, content.ChildCount);
        Assert.Null(removed.Go.Transform.Parent);
        Assert.Equal(["c"], ItemView.Resets);
        // The removed view still has its label until the next step, so a binding left behind would
        // show up here as "changed".
        removedVm.Name.Value = "changed";
        Assert.Equal("c", removed.Label.Text);
        _scene.Host.Step();
        Assert.True(removed.Go.IsDestroyed);
    }

    [Fact]
    public void Clearing_removes_the_views_from_the_last_to_the_first()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b", "c");
        Factory().BindViewList<ItemVm, ItemView>(list, content);

        list.Clear();

        // One name is recorded for each view that is unbound, so the order of the names is the
        // order of removal.
        Assert.Equal(["c", "b", "a"], ItemView.Resets);
        Assert.Equal(1, content.ChildCount);
    }

    [Fact]
    public void Replacing_rebinds_the_same_view()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b", "c");
        var bind = Factory().BindViewList<ItemVm, ItemView>(list, content);
        var view = (ItemView)bind.Wrappers[0].existViews[1];
        var old = list[1];
        var fresh = new ItemVm("fresh");

        list[1] = fresh;

        // A replacement keeps the view and its game object and only swaps the view model. Item 1
        // therefore stays at child 2, and the label follows the new item's name.
        Assert.Same(view, bind.Wrappers[0].existViews[1]);
        Assert.Same(fresh, view.ViewModel);
        Assert.Same(view.Go, content.GetChild(2).SceneObject);
        old.Name.Value = "stale";
        fresh.Name.Value = "fresher";
        Assert.Equal("fresher", view.Label.Text);
    }

    [Fact]
    public void An_item_with_another_tag_is_ignored()
    {
        var content = ListScene.Content();
        // The wrapper has tag 0, so it makes a row for "plain" and skips "tagged", whose tag is 1.
        // A view model that carries no tag of its own counts as 0.
        var list = new ObservableList<ItemVm> { new("plain"), new("tagged", tag: 1) };
        var bind = Factory().BindViewList<ItemVm, ItemView>(list, content);

        Assert.Equal(0, bind.Wrappers[0].Tag);
        Assert.Equal(["plain"], ListScene.Shown(content));
        Assert.Equal(0, ViewWrapper.GetTag(new ViewModel()));
        Assert.Equal(1, ViewWrapper.GetTag(list[1]));
    }

    [Fact]
    public void After_the_factory_reset_the_list_is_no_longer_followed_and_the_views_stay()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b");
        var factory = Factory();
        var bind = factory.BindViewList<ItemVm, ItemView>(list, content);

        // Reset ends the subscription to the list but leaves the rows alone: the list goes on to
        // hold b, c while the content still shows a, b. The bind also stays in CacheBinds.
        factory.Reset();
        list.Add(new ItemVm("c"));
        list.RemoveAt(0);

        Assert.Equal(["a", "b"], ListScene.Shown(content));
        Assert.Same(bind, Assert.Single(factory.CacheBinds));
    }

    [Fact]
    public void Move_changes_nothing_and_an_unknown_change_names_type()
    {
        var content = ListScene.Content();
        var list = ListScene.Items("a", "b");
        var bind = Factory().BindViewList<ItemVm, ItemView>(list, content);
        // Calling the wrapper's handler directly allows changes to be passed that the list's own
        // methods are not used for here: a Move, and a number for which the handler has no case.
        var func = bind.Wrappers[0].GetBindListFunc();

        func(NotifyCollectionChangedAction.Move, list[0], 1);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => func((NotifyCollectionChangedAction)7, list[0], 0));

        Assert.Equal("type", error.ParamName);
        Assert.Equal(["a", "b"], ListScene.Shown(content));
    }

    [Fact]
    public void SetViewType_chooses_the_class_of_the_item_views()
    {
        var content = ListScene.Content();
        // Binding an empty list first means that no row of the default class exists yet. The
        // chosen type is used when rows are created, so SetViewType has to come before the Reset
        // that brings in an item.
        var bind = Factory().BindViewList<ItemVm, ItemView>(new ObservableList<ItemVm>(), content);
        Assert.Equal(typeof(ItemView), bind.viewType);

        bind.SetViewType(typeof(OtherItemView));
        bind.Reset(ListScene.Items("a"), content);

        Assert.IsType<OtherItemView>(bind.Wrappers[0].existViews[0]);
    }

    [Fact]
    public void After_the_view_model_changes_the_list_shows_exactly_the_new_items_and_the_old_rows_are_unbound()
    {
        var content = ListScene.Content();
        var host = new HostView(content);
        var first = new HostVm("a", "b", "c");
        var second = new HostVm("x", "y");
        host.SetVm(first);
        // ToList copies the references, since existViews will hold other rows once the second view
        // model is set.
        var oldRows = host.Bind!.Wrappers[0].existViews.Cast<ItemView>().ToList();
        // Empties the record so that only the unbinding caused by the next SetVm is counted.
        ItemView.Resets.Clear();

        host.SetVm(second);

        Assert.Equal(["x", "y"], ListScene.Shown(content));
        // Binding the same content again must not add a second wrapper, which would show the items
        // twice.
        Assert.Single(host.Bind.Wrappers);
        Assert.Equal(["c", "b", "a"], ItemView.Resets);
        Assert.All(oldRows, row => Assert.Null(row.Go.Transform.Parent));
        // Writes to both sides after the switch: the old item and old list must reach no row,
        // while the new list must still be followed. Row 0 keeps the text "a" although its former
        // item now says "stale".
        first.Items[0].Name.Value = "stale";
        first.Items.Add(new ItemVm("late"));
        second.Items.Add(new ItemVm("z"));
        Assert.Equal("a", oldRows[0].Label.Text);
        Assert.Equal(["x", "y", "z"], ListScene.Shown(content));
        _scene.Host.Step();
        Assert.All(oldRows, row => Assert.True(row.Go.IsDestroyed));

        host.SetVm(first);

        // Going back rebuilds the rows from the list as it is now, including the rename and the
        // item added while it was not bound.
        Assert.Equal(["stale", "b", "c", "late"], ListScene.Shown(content));
        second.Items.Add(new ItemVm("gone"));
        Assert.Equal(["stale", "b", "c", "late"], ListScene.Shown(content));
    }

    private sealed class HostVm(params string[] names) : ViewModel
    {
        public ObservableList<ItemVm> Items { get; } = ListScene.Items(names);
    }

    /// <summary>A view that shows its view model's items in one content object, as a screen with a list does.</summary>
    private sealed class HostView(Transform content) : View
    {
        /// <summary>
        /// Null until the first SetVm, then set again on each change of view model.
        /// </summary>
        public BindViewList<ItemVm, ItemView>? Bind { get; private set; }

        /// <summary>
        /// Runs when the view model changes and binds the new items to the same content, which is
        /// how the test above gets a rebind without calling the factory itself.
        /// </summary>
        protected override void OnVmChange() => Bind = Binding.BindViewList<ItemVm, ItemView>(((HostVm)ViewModel!).Items, content);
    }

    /// <summary>
    /// Binds nothing, since the test only looks at which class was created.
    /// </summary>
    private sealed class OtherItemView : View
    {
        protected override void OnVmChange()
        {
        }
    }
}
