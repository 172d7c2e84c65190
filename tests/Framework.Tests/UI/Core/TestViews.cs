/*
 * Supplies the views, view model and template that the UI manager and view tests open. The views
 * derive from RecordingView, which writes each hook call to the static Calls.Log, so a test can
 * compare the order of calls across several views. Apart from the two made to fail, they share the
 * "Test/Panel" template, which TestTemplates must register before one is created.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Core;

namespace Framework.Tests.UICore;

/// <summary>Records the hooks of every test view, in call order.</summary>
internal static class Calls
{
    /// <summary>
    /// Shared by the whole test process; the engine fixture clears it, and tests clear it again
    /// after their setup to look at later calls only.
    /// </summary>
    public static readonly List<string> Log = new();
}

public abstract class RecordingView : View
{
    public int VmChanges;

    /// <summary>
    /// Takes the runtime class, so an entry names the concrete view and not RecordingView.
    /// </summary>
    public string Tag => GetType().Name;

    public override void OnShow() => Calls.Log.Add(Tag + ".OnShow");

    public override void OnHide() => Calls.Log.Add(Tag + ".OnHide");

    public override void OnClose() => Calls.Log.Add(Tag + ".OnClose");

    protected override void OnVmChange()
    {
        VmChanges++;
        Calls.Log.Add(Tag + ".OnVmChange");
    }
}

[UI("Test/Panel")]
public sealed class SingleCommonView : RecordingView
{
    [TransformPath("Body")]
    public SceneObject? Body;

    [TransformPath("Body/Caption")]
    public Label? Caption;
}

[UI("Test/Panel")]
public sealed class MultiCommonView : RecordingView
{
    public override bool IsSingle => false;
}

[UI("Test/Panel")]
public sealed class PopView : RecordingView
{
    public override UILevel UILevel => UILevel.Pop;

    public override bool IsSingle => false;
}

[UI("Test/Panel")]
public sealed class ToastLevelView : RecordingView
{
    public override UILevel UILevel => UILevel.Toast;
}

/// <summary>
/// RegisterPanel registers nothing under this path, so loading the template fails.
/// </summary>
[UI("Test/Missing")]
public sealed class MissingTemplateView : RecordingView
{
}

/// <summary>
/// Carries no UI attribute, so there is no template path to find for it.
/// </summary>
public sealed class UnregisteredView : RecordingView
{
}

public abstract class BaseWithControls : RecordingView
{
    /// <summary>
    /// Protected and declared in a base class, to show that the lookup also fills inherited,
    /// non-public fields.
    /// </summary>
    [TransformPath("Body/Caption")]
    protected Label? Inherited;

    public Label? InheritedCaption => Inherited;
}

/// <summary>A class with a missing child between two present ones: the lookup must go on past the failure.</summary>
[UI("Test/Panel")]
public sealed class PartlyBrokenView : BaseWithControls
{
    [TransformPath("Body")]
    public SceneObject? First;

    [TransformPath("Nowhere/Child")]
    public SceneObject? Missing;

    /// <summary>
    /// The child exists but holds a Label and no Image, so the field stays null.
    /// </summary>
    [TransformPath("Body/Caption")]
    public Image? WrongControl;

    [TransformPath("Body/Caption")]
    public Label? Last;
}

internal static class TestTemplates
{
    /// <summary>"Test/Panel": a root with a child "Body" holding a "Caption" label.</summary>
    public static void RegisterPanel()
    {
        // Builds the tree from the root down, since each child needs its parent's Transform; the
        // names form the paths used by TransformPath.
        var root = SceneObject.CreateTemplate("PanelTemplate", rectTransform: true);
        var body = SceneObject.CreateTemplate("Body", root.Transform, rectTransform: true);
        SceneObject.CreateTemplate("Caption", body.Transform, rectTransform: true).AddComponent<Label>().Text = "caption";
        Engine.Content.Resources.Register("Test/Panel", root);
    }
}

public sealed class NameVM : ViewModel
{
    public Framework.UI.Binding.Observables.ObservableProperty<string> Name { get; } = new("");

    public override void OnViewDestroy() => Calls.Log.Add("NameVM.OnViewDestroy");
}

/// <summary>Shows the name of its view model; while rebinding it pokes the previous view model to prove it is already unbound.</summary>
[UI("Test/Panel")]
public sealed class NameView : RecordingView
{
    private NameVM? _previous;

    public List<string> Seen { get; } = new();

    public override bool IsSingle => false;

    protected override void OnVmChange()
    {
        base.OnVmChange();
        // If the old binding were still alive, this text would land in Seen.
        if (_previous != null) _previous.Name.Value = "previous poked during rebind";
        var vm = (NameVM)ViewModel!;
        // Binding reports the current value at once, so each rebind adds one entry to Seen even
        // before the name changes.
        Binding.BindData(vm.Name, Seen.Add);
        _previous = vm;
    }
}
