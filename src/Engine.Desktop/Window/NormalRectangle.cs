namespace Engine.Desktop.Window;

/// <summary>
/// The window's rectangle when it is neither maximised nor fullscreen, kept to go back to and to remember. A window
/// manager answers in its own time and may size a window before it names the state it is putting it in (maximised,
/// fullscreen), so a rectangle seen while the window looks normal is taken as the one to go back to only once it
/// has held for <see cref="SettleMilliseconds"/>; one seen just before such a state is named is dropped.
/// </summary>
internal sealed class NormalRectangle
{
    /// <summary>How long a rectangle must hold before it counts, far longer than a window manager takes between the two.</summary>
    public const ulong SettleMilliseconds = 500;

    private WindowPlacement? _seen;
    private ulong _seenAt;

    public NormalRectangle(WindowPlacement settled) => Settled = settled;

    /// <summary>The rectangle to go back to from maximised or fullscreen.</summary>
    public WindowPlacement Settled { get; private set; }

    /// <summary>The rectangle the window has now while it is normal: the one to remember when it closes so.</summary>
    public WindowPlacement Latest => _seen ?? Settled;

    /// <summary>The window looks normal with this rectangle at this time (milliseconds on any steady clock).</summary>
    public void See(WindowPlacement rectangle, ulong now)
    {
        if (_seen != rectangle)
        {
            _seen = rectangle;
            _seenAt = now;
        }
        else if (now - _seenAt >= SettleMilliseconds)
        {
            Settled = rectangle;
        }
    }

    /// <summary>The window system named a maximised or fullscreen state: what was seen just before it does not count.</summary>
    public void Drop() => _seen = null;

    /// <summary>The rectangle the window has now is the one to go back to, as the game leaves it on purpose.</summary>
    public void Take(WindowPlacement rectangle)
    {
        Settled = rectangle;
        _seen = null;
    }
}
