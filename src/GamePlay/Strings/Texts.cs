using System.Globalization;
using Engine.Core;

namespace GamePlay.Strings;

/// <summary>
/// The player's texts in the language of the run. Every text a player sees is taken from here by its key, so a
/// screen is wholly in one language; <see cref="Use"/> switches the language for every screen at once, and
/// <see cref="Changed"/> tells what is open to take its texts again.
/// </summary>
public static class Texts
{
    private static readonly TextTable?[] Tables = new TextTable?[2];
    private static Language s_language = Language.Chinese;

    /// <summary>Raised on the main thread after the language changed.</summary>
    public static event Action? Changed;

    public static Language Language => s_language;

    /// <summary>Switches to <paramref name="language"/>; raises <see cref="Changed"/> if that is a change.</summary>
    public static void Use(Language language)
    {
        if (language == s_language) return;
        s_language = language;
        Changed?.Invoke();
    }

    /// <summary>The table of <paramref name="language"/>, read once.</summary>
    public static TextTable Table(Language language) => Tables[(int)language] ??= TextTable.Load(language);

    /// <summary>The text of <paramref name="key"/> in the run's language; a key the table lacks shows as "[[key]]" and is logged.</summary>
    public static string Get(string key)
    {
        if (Table(s_language).TryGet(key, out var text)) return text;
        Debug.LogError($"The {LanguageChoice.Code(s_language)} string table has no text {key}.");
        return "[[" + key + "]]";
    }

    /// <summary>The text of <paramref name="key"/> in the run's language, if its table has one.</summary>
    public static bool TryGet(string key, out string text) => Table(s_language).TryGet(key, out text);

    /// <summary>
    /// The text of <paramref name="key"/> with its {0}, {1} … filled in, numbers written the same way in every language.
    /// Where the first value is the count 1 and the table has a singular form ("key.one", as English does for "1 move"),
    /// that form is taken.
    /// </summary>
    public static string Format(string key, params ReadOnlySpan<object?> args)
    {
        var text = args.Length > 0 && IsOne(args[0]) && TryGet(key + ".one", out var singular) ? singular : Get(key);
        return string.Format(CultureInfo.InvariantCulture, text, args);
    }

    private static bool IsOne(object? value) => value is 1 or 1L;

    /// <summary>The name of a stage in the run's language.</summary>
    public static string StageName(int stageId) => Get("stage." + stageId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Puts the language back to Chinese and forgets who listens; for tests.</summary>
    public static void ResetForTests()
    {
        s_language = Language.Chinese;
        Changed = null;
    }
}
