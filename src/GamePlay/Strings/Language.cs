namespace GamePlay.Strings;

/// <summary>The languages the game speaks, each with a string table of its own.</summary>
public enum Language
{
    Chinese,
    English,
}
