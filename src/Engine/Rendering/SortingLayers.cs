namespace Engine.Rendering;

/// <summary>The sorting layers of the game, drawn in the order they are listed ("Default" first).</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static string[] s_layers = [Default];

    /// <summary>Sets the layer order once at start-up; "Default" is added first when missing.</summary>
    public static void Configure(params string[] names)
        => s_layers = names.Contains(Default) ? names.ToArray() : [Default, .. names];

    public static IReadOnlyList<string> Names => s_layers;

    public static int IndexOf(string name)
    {
        var i = Array.IndexOf(s_layers, name);
        return i >= 0 ? i : throw new ArgumentException($"Sorting layer '{name}' is not configured; the layers are {string.Join(", ", s_layers)}.", nameof(name));
    }
}
