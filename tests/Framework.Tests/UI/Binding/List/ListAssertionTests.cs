/*
 * Checks that misuse of the list bindings is written to the log as a failed assertion, marked [A],
 * and does not throw. Each test redirects the log's file output to a string writer before it
 * binds, since the assertion is written during the bind call, and then looks at what was still
 * bound.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.ListBinding;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;

namespace Framework.Tests.UI.Binding.List;

/// <summary>Misuse is reported as a failed assertion in the log and the binding still does what it can.</summary>
[Collection("Engine")]
public sealed class ListAssertionTests : IDisposable
{
    private readonly ListScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_content_with_two_children_is_reported_and_its_first_child_is_the_template()
    {
        var log = ListScene.CaptureLogFile();
        var content = ListScene.Content();
        new SceneObject("extra", content, rectTransform: true);

        var bind = new UIBindFactory(new ItemView()).BindViewList<ItemVm, ItemView>(ListScene.Items("a"), content);

        // Splitting on the message gives one piece more than there are matches, so this counts two
        // reports.
        Assert.Equal(2, log.ToString().Split("[A]_content.childCount 只能有一个").Length - 1);
        Assert.Equal(2, bind.Wrappers.Count);
        Assert.Equal([0, 1], bind.Wrappers.Select(w => w.Tag));
        // The extra child has no "Label" below it, so finding "a" at index 1 shows that a copy of
        // the first child stands there.
        Assert.Equal("a", ListScene.LabelOf(content.GetChild(1)));
    }

    /// <summary>
    /// The bracketed question mark may stand anywhere in the name, as in "item [?] row". A digit in
    /// the brackets does not count. Pairing works in each case, because it goes by position.
    /// </summary>
    [Theory]
    [InlineData("skill[?]", false)]
    [InlineData("item [?] row", false)]
    [InlineData("skill", true)]
    [InlineData("skill[1]", true)]
    public void A_pairing_name_without_a_question_mark_in_brackets_is_reported(string name, bool reported)
    {
        var log = ListScene.CaptureLogFile();
        var row = new SceneObject("row", null, rectTransform: true).Transform;
        ListScene.ItemTemplate(row);

        var bind = new UIBindFactory(new ItemView()).BindIpairs<ItemVm, ItemView>(ListScene.Items("a"), row, name);

        Assert.Equal(reported, log.ToString().Contains("[A]" + name + " not match (skill[?]) pattern."));
        Assert.Equal("a", bind.Views[0].ViewModel!.ToString());
    }

    [Fact]
    public void Cloning_into_a_non_component_type_is_reported()
    {
        var log = ListScene.CaptureLogFile();
        var label = new SceneObject("label", null, rectTransform: true).AddComponent<Label>();

        // String is no component type, so the check on the clone type fails and is logged even
        // though the label itself is valid.
        DefaultBindList<string, int>.Create(label);

        Assert.Contains("[A]typeof(TObject) Is not SubclassOf(typeof(Component))", log.ToString());
    }
}
