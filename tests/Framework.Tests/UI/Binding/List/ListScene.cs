using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.Tests.ListBinding;

using Log = Framework.Log.Log;

/// <summary>The engine fixture, and the item views and view models the list tests show.</summary>
internal sealed class ListScene : EngineFixture
{
    public ListScene() : base(new EngineOptions()) => ItemView.Resets.Clear();

    /// <summary>A content object whose only child is an item template with a "Label" child.</summary>
    public static Transform Content()
    {
        var content = new SceneObject("content", null, rectTransform: true);
        ItemTemplate(content.Transform);
        return content.Transform;
    }

    public static SceneObject ItemTemplate(Transform? parent)
    {
        var item = parent == null ? SceneObject.CreateTemplate("item", null, rectTransform: true) : new SceneObject("item", parent, rectTransform: true);
        new SceneObject("Label", item.Transform, rectTransform: true).AddComponent<Label>();
        return item;
    }

    /// <summary>Sends the log's file lines, among them failed assertions, to a writer the test can read.</summary>
    public static StringWriter CaptureLogFile()
    {
        var writer = new StringWriter();
        Log.LogFileWriter = writer;
        Log.EnableSaveToFile = true;
        Log.EnableStack = false;
        return writer;
    }

    public static string LabelOf(Transform item) => item.Find("Label")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>The texts of the content's item views, in child order, after the template.</summary>
    public static string[] Shown(Transform content) =>
        Enumerable.Range(1, content.ChildCount - 1).Select(i => LabelOf(content.GetChild(i))).ToArray();

    public static ObservableList<ItemVm> Items(params string[] names) => new(names.Select(n => new ItemVm(n)));
}

internal sealed class ItemVm : ViewModel, Framework.UI.Binding.List.IBindMulView
{
    public ItemVm(string name, int tag = 0)
    {
        Name = new ObservableProperty<string>(name);
        Tag = tag;
    }

    public ObservableProperty<string> Name { get; }

    public int Tag { get; set; }

    public override string ToString() => Name.Value;
}

/// <summary>Shows the item's name on its "Label" child and records, in <see cref="Resets"/>, the order in which item views drop their bindings.</summary>
internal sealed class ItemView : View
{
    [TransformPath("Label")]
    private Label? _label = null;

    public static List<string> Resets { get; } = new();

    public Label Label => _label!;

    protected override void OnVmChange()
    {
        var vm = (ItemVm)ViewModel!;
        Binding.Bind(_label!, vm.Name);
        Binding.AddClearable(new ResetRecorder(vm.Name.Value));
    }

    private sealed class ResetRecorder(string name) : IClearable
    {
        public void Clear() => Resets.Add(name);
    }
}
