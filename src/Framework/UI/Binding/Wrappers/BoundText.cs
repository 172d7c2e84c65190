using System.Globalization;

namespace Framework.UI.Binding.Wrappers;

/// <summary>How bound values read on a label: numbers the same way on every device, whatever its culture.</summary>
internal static class BoundText
{
    public static string Of(bool value) => value ? "True" : "False";

    public static string Of(string? value) => value ?? "";

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(double value) => value.ToString(CultureInfo.InvariantCulture);
}
