/*
 * Checks the binding that pairs a row's existing children with list items, without cloning.
 * Pairing goes by position and happens once at bind time, so later list changes do not move
 * anything. Each child gets a view, and surplus items or children are tolerated.
 */
using Engine.Core;
using Framework.Tests.ListBinding;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;

namespace Framework.Tests.UI.Binding.List;

[Collection("Engine")]
public sealed class IpairsViewListTests : IDisposable
{
    private readonly ListScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static Transform Row(int children)
    {
        var row = new SceneObject("row", null, rectTransform: true).Transform;
        for (var i = 0; i < children; i++) ListScene.ItemTemplate(row).Name = $"skill{i}";
        return row;
    }

    [Fact]
    public void Children_are_paired_with_items_by_position_once()
    {
        var row = Row(4);
        var items = ListScene.Items("a", "b", "c");

        var bind = new UIBindFactory(new ItemView()).BindIpairs<ItemVm, ItemView>(items, row, "skill[?]");
        // Inserted at the front after binding: if the list were followed, each label would shift
        // by one.
        items.Insert(0, new ItemVm("late"));

        Assert.Equal(4, bind.Views.Count);
        for (var i = 0; i < 4; i++) Assert.Same(row.GetChild(i).SceneObject, bind.Views[i].Go);
        Assert.Equal(["a", "b", "c"], bind.Views.Take(3).Select(v => v.ViewModel!.ToString()));
        // The fourth child has a view but no item, so its view model is null and its label stays
        // empty.
        Assert.Null(bind.Views[3].ViewModel);
        Assert.Equal(["a", "b", "c", ""], Enumerable.Range(0, 4).Select(i => ListScene.LabelOf(row.GetChild(i))));
    }

    [Fact]
    public void More_items_than_children_fill_every_child()
    {
        var row = Row(2);

        var bind = new UIBindFactory(new ItemView()).BindIpairs<ItemVm, ItemView>(ListScene.Items("a", "b", "c"), row, "skill[?]");

        // The third item has no child to go to and is left out without an error.
        Assert.Equal(["a", "b"], bind.Views.Select(v => v.ViewModel!.ToString()));
    }
}
