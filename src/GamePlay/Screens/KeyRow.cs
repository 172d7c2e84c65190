namespace GamePlay.Screens;

/// <summary>
/// One line of the game's keys: the keys as their caps read, the string-table key of what they do, and the screens
/// where they do it.
/// </summary>
public sealed record KeyRow(string Keys, string Description, IReadOnlyList<HelpScreen> Screens);
