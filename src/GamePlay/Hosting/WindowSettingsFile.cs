using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Desktop;

namespace GamePlay.Hosting;

/// <summary>
/// The window remembered between runs: its size, position, maximised and fullscreen state, kept in "window.json"
/// in the data folder (apart from the save file, whose tables hold the player's progress). A file that cannot be
/// read or holds values that cannot be a window on this desktop (a size below the smallest window or larger than
/// every screen, a negative, zero or non-numeric value) is reported in one warning, the defaults take the place of
/// what was wrong, and the file is written again at once. A position that is off every screen is not restored (a
/// screen may have gone since); the window then opens centred.
/// </summary>
internal sealed class WindowSettingsFile
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top edge must lie on a screen for its position to be restored, in pixels.</summary>
    private const int VisibleEdgeWidth = 100;

    private const int VisibleEdgeHeight = 40;


    private readonly int _minWidth;
    private readonly int _minHeight;

    /// <summary>The file's text as this run last read or wrote it; a placement that gives the same text is not written again.</summary>
    private string? _onDisk;

    public WindowSettingsFile(string dataFolder, int minWidth, int minHeight)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _minWidth = minWidth;
        _minHeight = minHeight;
    }

    public string Path { get; }

    /// <summary>
    /// Where the window opens on these screens: as remembered, or at the default size, centred. A size given on the
    /// command line (<paramref name="sizeGiven"/>) wins over the remembered size and opens a normal window.
    /// </summary>
    public WindowPlacement Arrange(IReadOnlyList<ScreenArea> screens, int defaultWidth, int defaultHeight, bool sizeGiven)
    {
        var fallback = new WindowPlacement(defaultWidth, defaultHeight);
        if (!File.Exists(Path) && !Directory.Exists(Path)) return fallback;
        var problems = new List<string>();
        var saved = Read(screens, problems);
        var placement = fallback;
        if (saved.Width is { } w && saved.Height is { } h && !sizeGiven) placement = placement with { Width = w, Height = h };
        if (saved.X is { } x && saved.Y is { } y && OnAScreen(x, y, placement.Width, screens)) placement = placement with { X = x, Y = y };
        if (!sizeGiven) placement = placement with { Maximized = saved.Maximized, Fullscreen = saved.Fullscreen };
        if (problems.Count > 0)
        {
            var rewrite = TryWrite(placement) is { } failure
                ? $"the file cannot be written again ({failure})"
                : "the file is written again";
            Debug.LogWarning($"Window settings file '{Path}' {string.Join("; ", problems)}; the defaults are used for what was wrong and {rewrite}.");
        }
        return placement;
    }

    /// <summary>
    /// Writes the placement unless the file already holds it (a window closed where it opened); a failure is
    /// reported and costs only the remembered window.
    /// </summary>
    public void Save(WindowPlacement placement)
    {
        if (Format(placement) == _onDisk && File.Exists(Path)) return;
        if (TryWrite(placement) is { } failure)
            Debug.LogWarning($"Window settings file '{Path}' cannot be written ({failure}); the window's size and place are not remembered.");
    }

    /// <summary>The file's text: the size, the place when there is one, and the two states.</summary>
    private static string Format(WindowPlacement placement)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("width", placement.Width);
            json.WriteNumber("height", placement.Height);
            if (placement is { X: { } x, Y: { } y })
            {
                json.WriteNumber("x", x);
                json.WriteNumber("y", y);
            }
            json.WriteBoolean("maximized", placement.Maximized);
            json.WriteBoolean("fullscreen", placement.Fullscreen);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the placement, or says why it could not.</summary>
    private string? TryWrite(WindowPlacement placement)
    {
        var temporary = Path + ".tmp";
        try
        {
            var text = Format(placement);
            File.WriteAllText(temporary, text);
            // Moved over the old file in one step, so that a run ended half-way through leaves the old file whole.
            File.Move(temporary, Path, overwrite: true);
            _onDisk = text;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                return $"{ex.Message}; the temporary file '{temporary}' cannot be removed either: {cleanup.Message}";
            }
            return ex.Message;
        }
    }

    private Saved Read(IReadOnlyList<ScreenArea> screens, List<string> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path);
            _onDisk = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"cannot be read ({ex.Message})");
            return default;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            problems.Add($"is not valid JSON ({ex.Message})");
            return default;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"holds a JSON {doc.RootElement.ValueKind}, not an object");
                return default;
            }
            return ReadFields(doc.RootElement, screens, problems);
        }
    }

    private Saved ReadFields(JsonElement root, IReadOnlyList<ScreenArea> screens, List<string> problems)
    {
        var saved = new Saved();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "width": saved.Width = Whole(p, problems); break;
                case "height": saved.Height = Whole(p, problems); break;
                case "x": saved.X = Whole(p, problems, allowNegative: true); break;
                case "y": saved.Y = Whole(p, problems, allowNegative: true); break;
                case "maximized": saved.Maximized = Flag(p, problems); break;
                case "fullscreen": saved.Fullscreen = Flag(p, problems); break;
                default: problems.Add($"has the unknown field '{p.Name}'"); break;
            }
        }
        if (saved.Width == null || saved.Height == null)
        {
            if (saved.Width != null || saved.Height != null || problems.Count == 0) problems.Add("gives no whole size (width and height)");
            saved.Width = saved.Height = null;
        }
        else if (!Fits(saved.Width.Value, saved.Height.Value, screens, out var largest))
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"has the size {saved.Width}x{saved.Height}, which is not from {_minWidth}x{_minHeight} up to a screen's size ({largest})"));
            saved.Width = saved.Height = null;
        }
        if ((saved.X == null) != (saved.Y == null))
        {
            problems.Add("gives only one of x and y");
            saved.X = saved.Y = null;
        }
        return saved;
    }

    private bool Fits(int width, int height, IReadOnlyList<ScreenArea> screens, out string largest)
    {
        largest = screens.Count == 0 ? "no screen found" : string.Join(", ", screens.Select(s => $"{s.Width}x{s.Height}"));
        if (width < _minWidth || height < _minHeight) return false;
        return screens.Count == 0 || screens.Any(s => width <= s.Width && height <= s.Height);
    }

    /// <summary>True when a stretch of the window's top edge lies on a screen, where the player can reach it.</summary>
    private static bool OnAScreen(int x, int y, int width, IReadOnlyList<ScreenArea> screens)
    {
        var edge = Math.Min(VisibleEdgeWidth, width);
        foreach (var s in screens)
        {
            var overlap = Math.Min(x + width, s.X + s.Width) - Math.Max(x, s.X);
            if (overlap >= edge && y >= s.Y && y + VisibleEdgeHeight <= s.Y + s.Height) return true;
        }
        return false;
    }

    private static int? Whole(JsonProperty p, List<string> problems, bool allowNegative = false)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && (allowNegative || v > 0)) return v;
        problems.Add($"has the value {p.Value.GetRawText()} in field '{p.Name}', which is not {(allowNegative ? "a whole number" : "a whole number above 0")}");
        return null;
    }

    private static bool Flag(JsonProperty p, List<string> problems)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        problems.Add($"has the value {p.Value.GetRawText()} in field '{p.Name}', which is not true or false");
        return false;
    }

    /// <summary>The values of the file that hold; null where a value is missing or was wrong.</summary>
    private struct Saved
    {
        public int? Width;
        public int? Height;
        public int? X;
        public int? Y;
        public bool Maximized;
        public bool Fullscreen;
    }
}
