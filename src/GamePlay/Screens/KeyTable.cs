namespace GamePlay.Screens;

/// <summary>
/// Every key of every screen, in the order the help panel and the README list them. The help panel shows the rows of
/// its screen; the README's controls table is checked against this one, so a key is documented in both or neither.
/// </summary>
public static class KeyTable
{
    private static readonly HelpScreen[] Everywhere = Enum.GetValues<HelpScreen>();

    // The screens whose buttons the focus ring walks; on the stage the board takes those keys, except in a panel or question.
    private static readonly HelpScreen[] Ringed = [HelpScreen.MainMenu, HelpScreen.Information, HelpScreen.StageSelection, HelpScreen.Stage, HelpScreen.Result];

    /// <summary>Key caps that are words, with the string-table keys that name them in the run's language.</summary>
    private static readonly (string Cap, string Key)[] WordCaps = [("Space", "keys.cap.space"), ("Enter", "keys.cap.enter")];

    public static IReadOnlyList<KeyRow> Rows { get; } =
    [
        new("F1", "keys.help", Everywhere),
        new("Tab / Shift+Tab", "keys.selectBlock", [HelpScreen.Stage]),
        new("1 … 9, 0", "keys.pickBlock", [HelpScreen.Stage]),
        new("← → ↑ ↓, A D W S", "keys.slide", [HelpScreen.Stage]),
        new("H", "keys.hint", [HelpScreen.Stage]),
        new("Ctrl+Z / Ctrl+Y, Ctrl+Shift+Z", "keys.undoRedo", [HelpScreen.Stage]),
        new("Ctrl+C", "keys.copyCode", [HelpScreen.Stage]),
        new("Tab / Shift+Tab, ← → ↑ ↓", "keys.focus", Ringed),
        new("Enter / Space", "keys.activate", Ringed),
        new("PageUp / PageDown, Home / End", "keys.scroll", [HelpScreen.StageSelection]),
        new("Enter / Space", "keys.startEntry", [HelpScreen.StageSelection]),
        new("1 … 54, Enter", "keys.typeNumber", [HelpScreen.StageSelection]),
        new("Ctrl+V", "keys.pasteCode", [HelpScreen.MainMenu, HelpScreen.StageSelection]),
        new("Esc", "keys.back", Ringed),
        new("Space", "keys.replayPause", [HelpScreen.Replay]),
        new("→", "keys.replayNext", [HelpScreen.Replay]),
        new("F", "keys.replayFaster", [HelpScreen.Replay]),
        new("Esc", "keys.replayBack", [HelpScreen.Replay]),
        new("F11 / Alt+Enter", "keys.fullscreen", Everywhere),
        new("Ctrl+Q", "keys.quit", Everywhere),
    ];

    /// <summary>The rows that hold on <paramref name="screen"/>.</summary>
    public static IEnumerable<KeyRow> For(HelpScreen screen) => Rows.Where(r => r.Screens.Contains(screen));

    /// <summary>The string-table key of a screen's name.</summary>
    public static string ScreenName(HelpScreen screen) => screen switch
    {
        HelpScreen.MainMenu => "keys.where.menu",
        HelpScreen.Information => "keys.where.info",
        HelpScreen.StageSelection => "keys.where.select",
        HelpScreen.Stage => "keys.where.stage",
        HelpScreen.Result => "keys.where.result",
        _ => "keys.where.replay",
    };

    /// <summary>Where a row holds, in the run's language: "every screen", or its screens' names.</summary>
    public static string Where(KeyRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return row.Screens.Count == Everywhere.Length
            ? Texts.Get("keys.where.all")
            : string.Join(Texts.Get("keys.where.separator"), row.Screens.Select(s => Texts.Get(ScreenName(s))));
    }

    /// <summary>A row's keys as the run's language names them: the caps that are words are translated, the rest read as printed.</summary>
    public static string Caps(KeyRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var caps = row.Keys;
        foreach (var (cap, key) in WordCaps) caps = caps.Replace(cap, Texts.Get(key), StringComparison.Ordinal);
        return caps;
    }
}
