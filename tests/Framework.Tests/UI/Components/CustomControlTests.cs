/*
 * Checks how values reach CustomText, CustomRichText and CustomSlider, either through a
 * BindFactory bound to an ObservableProperty or by calling the delegate a control returns from
 * GetFieldChangeCb. The controls come from Control<T>, and no engine host is stepped, so the
 * assertions read the state straight after a write. Two tests swap the current culture for one
 * with a decimal comma and put the old one back in a finally block, since the setting would
 * otherwise outlast the writes it is meant for.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

public class CustomControlTests
{
    /// <summary>
    /// Each call makes its own object, so one control's ActiveSelf can be checked apart from
    /// another's.
    /// </summary>
    private static T Control<T>(string name = "control") where T : Component, new() =>
        SceneObject.CreateTemplate(name, null, rectTransform: true).AddComponent<T>();

    [Fact]
    public void A_bound_flag_reads_as_a_word_on_a_CustomText_but_shows_or_hides_a_plain_label()
    {
        var factory = new BindFactory(new object());
        var custom = Control<CustomText>("custom");
        var plain = Control<Label>("plain");
        var flag = new ObservableProperty<bool>(true);
        factory.Bind(custom, flag);
        factory.Bind(plain, flag);

        // The text is there before the first write to the flag, so Bind itself pushes the current
        // value.
        Assert.Equal("True", custom.Text);
        Assert.True(plain.SceneObject.ActiveSelf);
        flag.Value = false;
        Assert.Equal("False", custom.Text);
        Assert.False(plain.SceneObject.ActiveSelf);
        // A false flag may change only the word; the object of the custom control has to stay
        // active.
        Assert.True(custom.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CustomText_writes_numbers_culture_invariant_and_null_as_empty()
    {
        var text = Control<CustomText>();
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is altered. With its comma, a
            // culture-sensitive conversion of 1.5f would give "1,5" and fail the check.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            ((IFieldChangeCb<float>)text).GetFieldChangeCb()!(1.5f);
            Assert.Equal("1.5", text.Text);
            ((IFieldChangeCb<double>)text).GetFieldChangeCb()!(0.25);
            Assert.Equal("0.25", text.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
        ((IFieldChangeCb<int>)text).GetFieldChangeCb()!(-7);
        Assert.Equal("-7", text.Text);
        ((IFieldChangeCb<long>)text).GetFieldChangeCb()!(9_000_000_000L);
        Assert.Equal("9000000000", text.Text);
        ((IFieldChangeCb<string>)text).GetFieldChangeCb()!(null!);
        // The text still held "9000000000" from the write before, so an empty result shows that
        // null overwrites it.
        Assert.Equal("", text.Text);
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.25, "0.25")]
    [InlineData(-7, "-7")]
    [InlineData(9_000_000_000L, "9000000000")]
    [InlineData("<color=red>危</color>", "<color=red>危</color>")]
    [InlineData(null, "")]
    public void CustomRichText_shows_bound_values_as_CustomText_does_in_every_culture(object? value, string expected)
    {
        var rich = Control<CustomRichText>("rich");
        var plain = Control<CustomText>("plain");
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Write(rich, value);
            Write(plain, value);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        // The first check fixes the exact text; the second alone would pass if both controls made
        // the same mistake.
        Assert.Equal(expected, rich.Text);
        Assert.Equal(plain.Text, rich.Text);
    }

    /// <summary>
    /// Chooses the interface by the boxed runtime type: 1.5f goes to float, 0.25 to double, -7 to
    /// int. A control without the matching interface fails with an InvalidCastException.
    /// </summary>
    private static void Write(object control, object? value)
    {
        switch (value)
        {
            case bool b: ((IFieldChangeCb<bool>)control).GetFieldChangeCb()!(b); break;
            case float f: ((IFieldChangeCb<float>)control).GetFieldChangeCb()!(f); break;
            case double d: ((IFieldChangeCb<double>)control).GetFieldChangeCb()!(d); break;
            case int i: ((IFieldChangeCb<int>)control).GetFieldChangeCb()!(i); break;
            case long l: ((IFieldChangeCb<long>)control).GetFieldChangeCb()!(l); break;
            // Null matches no type pattern, so it arrives here together with the strings; a value
            // of another type would fail in the cast.
            default: ((IFieldChangeCb<string>)control).GetFieldChangeCb()!((string?)value!); break;
        }
    }

    [Fact]
    public void A_bound_flag_reads_as_a_word_on_a_CustomRichText_but_shows_or_hides_a_plain_RichLabel()
    {
        var factory = new BindFactory(new object());
        var custom = Control<CustomRichText>("custom");
        var plain = Control<RichLabel>("plain");
        var flag = new ObservableProperty<bool>(true);
        factory.Bind(custom, flag);
        factory.Bind(plain, flag);

        // Written after both binds, so the checks below see the result of a change and not the
        // value pushed by Bind.
        flag.Value = false;

        Assert.Equal("False", custom.Text);
        Assert.True(custom.SceneObject.ActiveSelf);
        Assert.False(plain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CustomSlider_takes_singles_and_integers_as_its_value()
    {
        var slider = Control<CustomSlider>();
        // With the upper bound at 10, both 2.5 and 7 lie inside the slider's range.
        slider.MaxValue = 10;

        ((IFieldChangeCb<float>)slider).GetFieldChangeCb()!(2.5f);
        Assert.Equal(2.5f, slider.Value);
        ((IFieldChangeCb<int>)slider).GetFieldChangeCb()!(7);
        Assert.Equal(7f, slider.Value);
    }
}
