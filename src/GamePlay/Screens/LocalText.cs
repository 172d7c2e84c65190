using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// Keeps a label in the run's language: the label takes its text again whenever the player switches the language,
/// so a screen that stays open while the switch is made speaks the new language at once.
/// </summary>
public sealed class LocalText : Behaviour
{
    [NonSerialized] public Label label = null!;
    [NonSerialized] public Func<string> text = () => "";

    /// <summary>Gives <paramref name="label"/> the text <paramref name="text"/> makes, now and after every switch of language.</summary>
    public static Label Bind(Label label, Func<string> text)
    {
        ArgumentNullException.ThrowIfNull(label);
        var local = label.SceneObject.AddComponent<LocalText>();
        local.label = label;
        local.text = text;
        label.Text = text();
        return label;
    }

    /// <summary>The caption of <paramref name="button"/> (its label), kept in the run's language.</summary>
    public static Button Bind(Button button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        Bind(button.SceneObject.GetComponentInChildren<Label>()!, () => Texts.Get(key));
        return button;
    }

    // A label hidden while the language changed takes the new text when it shows again.
    protected override void OnEnable()
    {
        Texts.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Texts.Changed -= Refresh;

    private void Refresh() => label.Text = text();
}
