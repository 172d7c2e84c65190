namespace Framework.Core;

/// <summary>The context of one player.</summary>
public sealed class PlayerContext : Context
{
    public PlayerContext(string username)
        : base(null)
    {
        Username = username;
    }

    public string Username { get; }
}
