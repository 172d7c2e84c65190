/*
 * Turns a game's text name for a key into a KeyCode through one dictionary that is built once,
 * when the class is first used. Build lists the irregular names by hand and adds letters, digits
 * and function keys in loops; Parse then only looks names up, ignoring case, so "Escape" and
 * "escape" give the same key.
 */
namespace Engine.Input;

/// <summary>Key names as games write them ("escape", "a", "left ctrl") mapped to key codes.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Names = Build();

    private static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["escape"] = KeyCode.Escape,
            ["return"] = KeyCode.Return,
            ["enter"] = KeyCode.Return,
            ["space"] = KeyCode.Space,
            ["backspace"] = KeyCode.Backspace,
            ["tab"] = KeyCode.Tab,
            ["delete"] = KeyCode.Delete,
            ["left"] = KeyCode.LeftArrow,
            ["right"] = KeyCode.RightArrow,
            ["up"] = KeyCode.UpArrow,
            ["down"] = KeyCode.DownArrow,
            ["left shift"] = KeyCode.LeftShift,
            ["right shift"] = KeyCode.RightShift,
            ["left ctrl"] = KeyCode.LeftControl,
            ["right ctrl"] = KeyCode.RightControl,
            ["left alt"] = KeyCode.LeftAlt,
            ["right alt"] = KeyCode.RightAlt,
            ["home"] = KeyCode.Home,
            ["end"] = KeyCode.End,
            ["[enter]"] = KeyCode.KeypadEnter,
            ["page up"] = KeyCode.PageUp,
            ["page down"] = KeyCode.PageDown,
        };
        // Counts up from the first code, so KeyCode must keep A to Z consecutive and in order: "c"
        // gives KeyCode.A + 2.
        for (var c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyCode.A + (c - 'a');
        // Digit names mean the Alpha0 run of codes, which must also be consecutive.
        for (var n = 0; n <= 9; n++) d[n.ToString()] = KeyCode.Alpha0 + n;
        // Function names start at 1, hence f - 1: "f1" is KeyCode.F1 + 0.
        for (var f = 1; f <= 12; f++) d["f" + f] = KeyCode.F1 + (f - 1);
        return d;
    }

    /// <summary>The key of a name; throws for a name the engine does not know, so that typos surface at once.</summary>
    public static KeyCode Parse(string name) => Names.TryGetValue(name, out var k)
        ? k
        : throw new ArgumentException($"Input key named '{name}' is unknown.", nameof(name));
}
