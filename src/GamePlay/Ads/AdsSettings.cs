/*
 * Builds the ad configuration by passing one immutable record through a chain of sources. Load
 * starts from the property defaults and hands the record to FromFile for each settings file
 * present, where a Reader applies the fields, and then to FromEnvironment. Each step returns a
 * changed copy, or the record it was given when it has nothing to apply. Bad content is logged
 * rather than thrown, so one wrong field does not stop the others from being read. A last check in
 * Load turns the ads off when no source gave a valid SDK key.
 */
using System.Text.Json;
using Engine.Core;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// Whether the ad layer runs, the SDK key, the three ad unit identifiers and how the SDKs' simulated services
/// answer. Read from the built-in "ads.json" shipped in the game's streaming assets (which holds the SDK key, so
/// that no key is written in the code), then from "ads.json" in the data folder, then from environment variables;
/// each later source wins. Whatever is missing or wrong keeps the value before it, and every fault is reported
/// with the file or variable, the field and the value (the key only masked). A wrong switch turns the ads off.
/// </summary>
public sealed record AdsSettings
{
    /// <summary>
    /// The same name is looked up in both the streaming assets and the data folder.
    /// </summary>
    public const string FileName = "ads.json";
    public const string SdkKeyVariable = "HUARONG_ADS_SDK_KEY";
    public const string BannerVariable = "HUARONG_ADS_BANNER_UNIT_ID";
    public const string InterstitialVariable = "HUARONG_ADS_INTERSTITIAL_UNIT_ID";
    public const string RewardedVariable = "HUARONG_ADS_REWARDED_UNIT_ID";
    public const string EnabledVariable = "HUARONG_ADS_ENABLED";
    public const string DefaultBannerAdUnitId = "1eb5ac0ed5650bee";
    public const string DefaultInterstitialAdUnitId = "20b1651c1ac5ee14";
    public const string DefaultRewardedAdUnitId = "5e5573e025357396";

    /// <summary>
    /// Marks a record that no file has touched yet; Reader.Read compares Source with it to decide
    /// whether to replace the text or append to it.
    /// </summary>
    private const string DefaultsSource = "defaults";
    /// <summary>
    /// The error messages spell out this length and the next one as text, so a change here must be
    /// made there too.
    /// </summary>
    private const int SdkKeyLength = 86;
    private const int AdUnitIdLength = 16;

    /// <summary>
    /// Comments and trailing commas would otherwise raise a JsonException, and the whole file would
    /// be dropped.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>False leaves the ad layer uninitialised: no SDK, no banner, no full-window ads.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>86 ASCII letters and digits; empty until a settings file gives it.</summary>
    public string SdkKey { get; init; } = "";

    /// <summary>16 lowercase hexadecimal digits, as are the other two identifiers.</summary>
    public string BannerAdUnitId { get; init; } = DefaultBannerAdUnitId;

    public string InterstitialAdUnitId { get; init; } = DefaultInterstitialAdUnitId;

    public string RewardedAdUnitId { get; init; } = DefaultRewardedAdUnitId;

    /// <summary>
    /// Set field by field from a file's "mediora" section; no environment variable reaches it.
    /// </summary>
    public MedioraOptions Mediora { get; init; } = new();

    /// <summary>What the analytics SDK's dependency check finds.</summary>
    public DependencyStatus AnalyticsDependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>Where the values came from, for the start-up line.</summary>
    public string Source { get; init; } = DefaultsSource;

    /// <summary>
    /// Null fails the length pattern, so callers need no check of their own. Letters outside ASCII
    /// are refused.
    /// </summary>
    public static bool IsValidSdkKey(string? value) => value is { Length: SdkKeyLength } && value.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Upper-case hexadecimal digits are refused, not converted.
    /// </summary>
    public static bool IsValidAdUnitId(string? value) => value is { Length: AdUnitIdLength } && value.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Reads the built-in settings of <paramref name="streamingAssets"/>, then those of a data folder, then an
    /// environment; <paramref name="environment"/> maps a variable name to its value or null.
    /// </summary>
    public static AdsSettings Load(string streamingAssets, string dataFolder, Func<string, string?> environment)
    {
        // Checked before any file is read, since the variables are only asked for near the end.
        ArgumentNullException.ThrowIfNull(environment);
        var builtInPath = Path.Combine(streamingAssets, FileName);
        var settings = new AdsSettings();
        // A directory of this name also goes to FromFile, where the failed read is reported as
        // unreadable instead of the file being called missing.
        if (File.Exists(builtInPath) || Directory.Exists(builtInPath))
        {
            settings = FromFile(builtInPath, settings, "built-in", "the ads have no built-in settings");
            // This only reports. The switch is not touched yet, because the data folder or the
            // environment may still supply a key.
            if (!IsValidSdkKey(settings.SdkKey))
                Debug.LogError($"The built-in ad settings file '{builtInPath}' gives no valid SDK key; the ads stay off unless ads.json in the data folder or {SdkKeyVariable} gives one.");
        }
        else
        {
            Debug.LogError($"The built-in ad settings file '{builtInPath}' is missing; the ads stay off unless ads.json in the data folder or {SdkKeyVariable} gives an SDK key.");
        }
        var path = Path.Combine(dataFolder, FileName);
        // A missing file here is normal and logs nothing, unlike a missing built-in one.
        if (File.Exists(path) || Directory.Exists(path)) settings = FromFile(path, settings, $"'{path}'", "the built-in ad settings are used");
        settings = FromEnvironment(settings, environment);
        // Must come after every source: with HUARONG_ADS_ENABLED set to 1 but no valid key, the
        // result is still off. The ad unit identifiers need no such check, as they start from
        // defaults and are replaced only by values that passed theirs.
        if (settings.Enabled && !IsValidSdkKey(settings.SdkKey)) settings = settings with { Enabled = false };
        return settings;
    }

    /// <summary>The one line that tells which settings are in force, with the key masked.</summary>
    public string Describe()
        => Enabled
            ? $"Ad settings ({Source}): SDK key {SecretMask.Mask(SdkKey)}, banner {BannerAdUnitId}, interstitial {InterstitialAdUnitId}, rewarded {RewardedAdUnitId}"
            : $"Ad settings ({Source}): the ads are off; no banner or full-window ad is shown.";

    /// <summary>
    /// Returns the given record itself, Source included, when the file cannot be read, is not JSON
    /// or is not an object, so such a file leaves no trace in the settings. The label names the
    /// file in Source, and the fallback text ends the error line.
    /// </summary>
    private static AdsSettings FromFile(string path, AdsSettings before, string label, string fallback)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Ad settings file '{path}' cannot be read ({ex.Message}); {fallback}.");
            return before;
        }
        try
        {
            // The elements are valid only until the document is disposed, so the Reader must
            // finish inside this block. It keeps strings and numbers, not elements.
            using var doc = JsonDocument.Parse(text, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Ad settings file '{path}' holds a JSON {doc.RootElement.ValueKind}, not an object; {fallback}.");
                return before;
            }
            return new Reader(path).Read(doc.RootElement, before, label);
        }
        catch (JsonException ex)
        {
            Debug.LogError($"Ad settings file '{path}' is not valid JSON ({ex.Message}); {fallback}.");
            return before;
        }
    }

    /// <summary>
    /// Applies the variables that are set and pass their check, leaving the other values alone. One
    /// or more accepted variables add a single suffix to Source, as in "built-in and environment".
    /// </summary>
    private static AdsSettings FromEnvironment(AdsSettings settings, Func<string, string?> environment)
    {
        var s = settings;
        var changed = false;
        // A badly written switch also lands here as false, so it counts as a change and overrides
        // what the files said.
        if (EnabledSwitch(environment) is { } enabled) { s = s with { Enabled = enabled }; changed = true; }
        if (Variable(environment, SdkKeyVariable, IsValidSdkKey, "86 ASCII letters and digits", secret: true) is { } key) { s = s with { SdkKey = key }; changed = true; }
        if (Variable(environment, BannerVariable, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } banner) { s = s with { BannerAdUnitId = banner }; changed = true; }
        if (Variable(environment, InterstitialVariable, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } inter) { s = s with { InterstitialAdUnitId = inter }; changed = true; }
        if (Variable(environment, RewardedVariable, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } rewarded) { s = s with { RewardedAdUnitId = rewarded }; changed = true; }
        return changed ? s with { Source = s.Source + " and environment" } : s;
    }

    /// <summary>"1" or "true" turns the ads on, "0" or "false" off; any other value is reported and turns them off.</summary>
    private static bool? EnabledSwitch(Func<string, string?> environment)
    {
        var value = environment(EnabledVariable);
        // Null means not set and keeps the files' choice, which differs from false.
        if (string.IsNullOrEmpty(value)) return null;
        // Trimming and lower-casing let " TRUE " count as on.
        switch (value.Trim().ToLowerInvariant())
        {
            case "1" or "true": return true;
            case "0" or "false": return false;
        }
        Debug.LogError($"Environment variable {EnabledVariable} has the value '{value}', which is not 0, 1, false or true; the ads are turned off.");
        return false;
    }

    /// <summary>
    /// Gives the value only when it is set and valid; null tells the caller to keep what it has.
    /// The value is not trimmed, so a key followed by a space has 87 characters and is refused.
    /// </summary>
    private static string? Variable(Func<string, string?> environment, string name, Func<string, bool> valid, string form, bool secret)
    {
        var value = environment(name);
        if (string.IsNullOrEmpty(value)) return null;
        if (valid(value)) return value;
        // A secret is masked before it reaches the log, as even a refused key may be nearly the
        // real one.
        Debug.LogError($"Environment variable {name} has the value '{(secret ? SecretMask.Mask(value) : value)}', which is not {form}; it is ignored.");
        return null;
    }

    /// <summary>Reads the fields of one settings file, reporting each bad field and keeping its default.</summary>
    private sealed class Reader(string path)
    {
        /// <summary>
        /// Carries one record through all the fields, so each accepted field builds on those before
        /// it. When a field is repeated, the last valid text wins.
        /// </summary>
        public AdsSettings Read(JsonElement root, AdsSettings before, string label)
        {
            // The first file replaces the "defaults" marker, and a second one appends: "built-in"
            // becomes "built-in and '<path>'". This happens even if no field is then accepted.
            var s = before with { Source = before.Source == DefaultsSource ? label : $"{before.Source} and {label}" };
            foreach (var p in root.EnumerateObject())
            {
                // Names match by exact case, so "Enabled" is reported as unknown.
                switch (p.Name)
                {
                    case "enabled":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            s = s with { Enabled = p.Value.GetBoolean() };
                        }
                        else
                        {
                            Debug.LogError($"Ad settings file '{path}': field 'enabled' has the value {p.Value.GetRawText()}, which is not true or false; the ads are turned off.");
                            // Unlike the other fields, a bad value here changes the setting
                            // instead of keeping it. A later source can still turn the ads on
                            // again.
                            s = s with { Enabled = false };
                        }
                        break;
                    case "sdkKey":
                        if (Text(p, IsValidSdkKey, "86 ASCII letters and digits", secret: true) is { } key) s = s with { SdkKey = key };
                        break;
                    case "bannerAdUnitId":
                        if (Text(p, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } banner) s = s with { BannerAdUnitId = banner };
                        break;
                    case "interstitialAdUnitId":
                        if (Text(p, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } inter) s = s with { InterstitialAdUnitId = inter };
                        break;
                    case "rewardedAdUnitId":
                        if (Text(p, IsValidAdUnitId, "16 lowercase hexadecimal digits", secret: false) is { } rewarded) s = s with { RewardedAdUnitId = rewarded };
                        break;
                    case "analyticsDependencyStatus":
                        if (Status(p) is { } status) s = s with { AnalyticsDependencyStatus = status };
                        break;
                    case "mediora":
                        // Starts from the options gathered so far, so a section that holds only
                        // "seed" keeps the other options of the earlier source.
                        s = s with { Mediora = ReadMediora(p, s.Mediora) };
                        break;
                    default:
                        Unknown(p.Name);
                        break;
                }
            }
            return s;
        }

        /// <summary>
        /// Returns the options unchanged when the section is not an object; otherwise each field is
        /// judged alone, and a bad one does not undo its neighbours.
        /// </summary>
        private MedioraOptions ReadMediora(JsonProperty section, MedioraOptions before)
        {
            var o = before;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Fault("mediora", section.Value.GetRawText(), "is not an object");
                return o;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                // The prefix shows in the log that the field belongs to the nested section.
                var field = "mediora." + p.Name;
                switch (p.Name)
                {
                    case "initDelaySeconds":
                        // Null is a real setting here, so it is taken before Number, which would
                        // report it as a fault.
                        if (p.Value.ValueKind == JsonValueKind.Null) o = o with { InitDelaySeconds = null };
                        else if (Number(p, field, 0, float.MaxValue, "a number of seconds, 0 or more, or null for never") is { } delay) o = o with { InitDelaySeconds = (float)delay };
                        break;
                    case "loadLatencySeconds":
                        if (Number(p, field, 0, float.MaxValue, "a number of seconds, 0 or more") is { } latency) o = o with { LoadLatencySeconds = (float)latency };
                        break;
                    case "loadFailureRate":
                        if (Number(p, field, 0, 1, "a share from 0 to 1") is { } loadRate) o = o with { LoadFailureRate = loadRate };
                        break;
                    case "displayFailureRate":
                        if (Number(p, field, 0, 1, "a share from 0 to 1") is { } displayRate) o = o with { DisplayFailureRate = displayRate };
                        break;
                    case "rewardCountdownSeconds":
                        if (Number(p, field, 0, float.MaxValue, "a number of seconds, 0 or more") is { } countdown) o = o with { RewardCountdownSeconds = (float)countdown };
                        break;
                    case "showDebugger":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) o = o with { ShowDebugger = p.Value.GetBoolean() };
                        else Fault(field, p.Value.GetRawText(), "is not true or false");
                        break;
                    case "seed":
                        // Null clears the seed. The kind is tested before TryGetInt32, which
                        // throws on anything but a JSON number; 1.5 and 3000000000 are numbers but
                        // not ints, so they are reported.
                        if (p.Value.ValueKind == JsonValueKind.Null) o = o with { Seed = null };
                        else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var seed)) o = o with { Seed = seed };
                        else Fault(field, p.Value.GetRawText(), "is not a whole number or null");
                        break;
                    default:
                        Unknown(field);
                        break;
                }
            }
            return o;
        }

        /// <summary>
        /// Gives the field's string when it passes the check; otherwise logs the fault and gives
        /// null, on which the caller keeps its value.
        /// </summary>
        private string? Text(JsonProperty p, Func<string, bool> valid, string form, bool secret)
        {
            // GetString throws on numbers, objects and the like, so other kinds become null and go
            // on to the fault report.
            var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            if (value != null && valid(value)) return value;
            // A secret of the wrong kind, such as a key written as a number, has its raw text
            // masked as well. Quotes are added because raw JSON strings already carry theirs.
            var shown = secret ? $"\"{SecretMask.Mask(value ?? p.Value.GetRawText())}\"" : p.Value.GetRawText();
            Fault(p.Name, shown, $"is not {form}");
            return null;
        }

        private DependencyStatus? Status(JsonProperty p)
        {
            var names = Enum.GetNames<DependencyStatus>();
            // Compared with the exact names first because Enum.Parse would also take numeric text
            // such as "1".
            if (p.Value.ValueKind == JsonValueKind.String && names.Contains(p.Value.GetString()))
                return Enum.Parse<DependencyStatus>(p.Value.GetString()!);
            Fault(p.Name, p.Value.GetRawText(), $"is not one of {string.Join(", ", names)}");
            return null;
        }

        /// <summary>
        /// Both bounds are included. Callers that cast to float pass float.MaxValue as the upper
        /// one, so 1e39 is refused here instead of becoming infinity in the cast.
        /// </summary>
        private double? Number(JsonProperty p, string field, double min, double max, string form)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && v >= min && v <= max) return v;
            Fault(field, p.Value.GetRawText(), $"is not {form}");
            return null;
        }

        /// <summary>
        /// Writes the value as given, so a caller holding a secret must mask it first, as Text
        /// does.
        /// </summary>
        private void Fault(string field, string value, string problem)
            => Debug.LogError($"Ad settings file '{path}': field '{field}' has the value {value}, which {problem}; the default is used.");

        /// <summary>
        /// Logs only the name: a key under a misspelt field such as "sdkkey" does not put its value
        /// in the log.
        /// </summary>
        private void Unknown(string field)
            => Debug.LogError($"Ad settings file '{path}': '{field}' is not a known field; it is ignored.");
    }
}
