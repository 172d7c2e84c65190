namespace GamePlay.Hosting;

/// <summary>A command line the game cannot run with; the message says which option and value.</summary>
internal sealed class UsageException(string message) : Exception(message);
