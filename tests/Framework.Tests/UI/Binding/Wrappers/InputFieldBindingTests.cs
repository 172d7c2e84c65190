/*
 * Checks that a two-way binding writes a field's text to its observable when editing ends, and
 * passes changes of the observable straight to the field. Make builds the requested control over a
 * child text component and wraps it in delegates, so one test body can drive unrelated types. The
 * test activates the field before typing and steps the host after activation and after
 * deactivation.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.Components;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Components;

namespace Framework.Tests.UI.Binding.Wrappers;

[Collection("Engine")]
public sealed class InputFieldBindingTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>The two field kinds share their members but no base class; the tests drive either through these.</summary>
    private sealed record Field(Component Control, Action Activate, Action<string> Type, Action Deactivate, Func<string> Text, Func<string> Shown);

    private Field Make(Type kind)
    {
        var obj = _rig.Element("name", new Vector2(400, 80));
        obj.AddComponent<Image>();
        var shownObj = _rig.Element("text", new Vector2(400, 80), obj.Transform);
        // A custom kind matches the case of the class it derives from, so the four theory rows
        // need only two cases.
        switch (obj.AddComponent(kind))
        {
            case InputField f:
                f.TextComponent = shownObj.AddComponent<Label>();
                // The lambdas read the control on each call, so Text and Shown give current
                // values, not a snapshot taken here.
                return new Field(f, f.ActivateInputField, t => f.Text = t, f.DeactivateInputField, () => f.Text, () => f.TextComponent.Text);
            case RichInputField r:
                r.TextComponent = shownObj.AddComponent<RichLabel>();
                return new Field(r, r.ActivateInputField, t => r.Text = t, r.DeactivateInputField, () => r.Text, () => r.TextComponent.Text);
            default:
                throw new ArgumentException($"{kind.Name} is not an input field.", nameof(kind));
        }
    }

    [Theory]
    [InlineData(typeof(InputField))]
    [InlineData(typeof(RichInputField))]
    [InlineData(typeof(CustomInputField))]
    [InlineData(typeof(CustomRichInputField))]
    public void The_observable_takes_the_text_when_editing_ends_not_at_every_keystroke(Type kind)
    {
        var field = Make(kind);
        var name = new ObservableProperty<string>("玩家");
        var written = new List<string>();
        // Subscribed before binding, so the list would also catch a write made by the initial
        // sync; the single entry expected later rules that out along with one per keystroke.
        name.OnValueChanged += written.Add;
        new BindFactory(null).TwoWayBind(field.Control, name);
        _rig.Host.Step();
        Assert.Equal("玩家", field.Text());
        Assert.Equal("玩家", field.Shown());

        field.Activate();
        _rig.Host.Step();
        field.Type("曹");
        field.Type("曹操");
        Assert.Equal("玩家", name.Value);
        field.Deactivate();
        _rig.Host.Step();

        Assert.Equal("曹操", name.Value);
        Assert.Equal(["曹操"], written);

        name.Value = "关羽";
        Assert.Equal("关羽", field.Text());
        Assert.Equal("关羽", field.Shown());
    }
}
