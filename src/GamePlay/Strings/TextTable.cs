using System.Text.Json;

namespace GamePlay.Strings;

/// <summary>
/// One language's texts by key, read from the game's own assembly (Content/Text/&lt;code&gt;.json, built in), so the
/// texts are there before the content folder has been found, for the first console line as for the first screen.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> _texts;

    private TextTable(Language language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public Language Language { get; }

    public IReadOnlyDictionary<string, string> Entries => _texts;

    /// <summary>The built-in table of <paramref name="language"/>.</summary>
    public static TextTable Load(Language language)
    {
        var name = "Text." + LanguageChoice.Code(language) + ".json";
        using var stream = typeof(TextTable).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The string table {name} is not built into the game; rebuild it.");
        return Read(language, stream, name);
    }

    /// <summary>Reads a table: one JSON object whose every member is a key and its text.</summary>
    public static TextTable Read(Language language, Stream json, string name)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"The string table {name} is not a JSON object of keys and texts.");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"The string table {name} gives {member.Name} a {member.Value.ValueKind}, not a text.");
            if (!texts.TryAdd(member.Name, member.Value.GetString()!))
                throw new InvalidDataException($"The string table {name} gives {member.Name} twice.");
        }
        return new TextTable(language, texts);
    }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);
}
