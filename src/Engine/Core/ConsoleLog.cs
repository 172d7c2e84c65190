namespace Engine.Core;

/// <summary>
/// The lines an engine instance has logged, safe to add from any thread. It keeps the latest
/// <see cref="Capacity"/> lines, so a long session that logs as it plays does not grow without end.
/// </summary>
public sealed class ConsoleLog
{
    public const int Capacity = 10_000;

    private readonly List<ConsoleMessage> _messages = new();

    internal void Add(ConsoleMessage m)
    {
        lock (_messages)
        {
            if (_messages.Count == Capacity * 2) _messages.RemoveRange(0, Capacity);
            _messages.Add(m);
        }
    }

    /// <summary>The kept lines, oldest first: the latest <see cref="Capacity"/> ones.</summary>
    public IReadOnlyList<ConsoleMessage> Snapshot()
    {
        lock (_messages)
        {
            var skip = Math.Max(0, _messages.Count - Capacity);
            return _messages.GetRange(skip, _messages.Count - skip).ToArray();
        }
    }

    public bool Contains(LogType type, string fragment)
    {
        lock (_messages)
        {
            for (var i = Math.Max(0, _messages.Count - Capacity); i < _messages.Count; i++)
                if (_messages[i].Type == type && _messages[i].Text.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Clear()
    {
        lock (_messages) _messages.Clear();
    }
}
