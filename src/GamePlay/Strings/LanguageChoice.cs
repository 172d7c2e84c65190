using System.Diagnostics.CodeAnalysis;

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
    /// The system's language: on Windows the user's display language (<paramref name="windowsLocale"/>, such as
    /// "zh-CN"); elsewhere the first of LANGUAGE (a colon-separated list), LC_ALL, LC_MESSAGES and LANG that is set, as
    /// the C library reads them for messages. The game runs without culture data, so .NET's user interface culture is
    /// always the invariant one and cannot tell.
    /// </summary>
    public static Language FromSystem(Func<string, string?> environment, string? windowsLocale)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (windowsLocale != null) return IsChinese(windowsLocale) ? Language.Chinese : Language.English;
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
    public static Language FromSystem() => FromSystem(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows() ? WindowsLocale() : null);

    /// <summary>The first display language the user picked, else the user's locale; "" where the registry names none.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string WindowsLocale()
    {
        const string User = @"HKEY_CURRENT_USER\Control Panel\";
        if (Microsoft.Win32.Registry.GetValue(User + "Desktop", "PreferredUILanguages", null) is string[] { Length: > 0 } picked) return picked[0];
        return Microsoft.Win32.Registry.GetValue(User + "International", "LocaleName", null) as string ?? "";
    }

    private static bool IsChinese(string locale) => locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
}
