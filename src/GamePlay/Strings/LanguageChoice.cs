using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace GamePlay.Strings;

/// <summary>
/// Which language a run speaks: the command line's choice for this run, else the one the player picked on the
/// information screen, else the system's (Chinese for a Chinese locale, English for any other).
/// </summary>
public static class LanguageChoice
{
    /// <summary>The preference that remembers the player's pick.</summary>
    public const string Preference = "Language";

    /// <summary>The codes the command line and the preferences use, in the order they are listed.</summary>
    public static IReadOnlyList<string> Codes { get; } = ["zh", "en"];

    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>Reads a language code ("zh" or "en", any case).</summary>
    public static bool TryParse(string? code, [NotNullWhen(true)] out Language? language)
    {
        language = code?.Trim().ToLowerInvariant() switch
        {
            "zh" => Language.Chinese,
            "en" => Language.English,
            _ => null,
        };
        return language != null;
    }

    /// <summary>The run's language: <paramref name="option"/> (from --lang), else <paramref name="preference"/>, else the system's.</summary>
    public static Language Choose(Language? option, string? preference, Language system)
        => option ?? (TryParse(preference, out var picked) ? picked.Value : system);

    /// <summary>
    /// The system's language: on Linux the first of LANGUAGE (a colon-separated list), LC_ALL, LC_MESSAGES and LANG
    /// that is set, as the C library reads them for messages; elsewhere the user interface culture.
    /// </summary>
    public static Language FromSystem(Func<string, string?> environment, CultureInfo uiCulture, bool linux)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(uiCulture);
        if (!linux) return IsChinese(uiCulture.Name) ? Language.Chinese : Language.English;
        foreach (var name in (ReadOnlySpan<string>)["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (name == "LANGUAGE") value = value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (string.IsNullOrEmpty(value)) continue;
            return IsChinese(value) ? Language.Chinese : Language.English;
        }
        return Language.English;
    }

    /// <summary>The system's language as this process sees it.</summary>
    public static Language FromSystem() => FromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture, OperatingSystem.IsLinux());

    private static bool IsChinese(string locale) => locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
}
