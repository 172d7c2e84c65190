/*
 * Feeds a NormalRectangle sizes with hand-picked millisecond times, so nothing waits on a real
 * clock. See reports a size at a time: Latest follows it immediately, Settled only once it has
 * held for SettleMilliseconds. Drop discards a size that has not settled, and Take sets both
 * answers at once.
 */
using Engine.Desktop;
using Engine.Desktop.Window;

namespace Desktop.Tests;

/// <summary>
/// The window's rectangle to go back to from maximised or fullscreen, against a window manager that sizes the window
/// before it names the new state.
/// </summary>
public sealed class NormalRectangleTests
{
    private static readonly WindowPlacement Normal = new(640, 720, 201, 120);
    private static readonly WindowPlacement Maximized = new(1920, 1061, 0, 19);

    [Fact]
    public void A_size_seen_just_before_the_window_manager_says_maximised_is_not_the_one_to_go_back_to()
    {
        var rectangle = new NormalRectangle(Normal);

        rectangle.See(Maximized, 1000);
        rectangle.See(Maximized, 1016);
        // The maximised size was seen for only 16 ms, so dropping it returns Latest as well as
        // Settled to the normal rectangle.
        rectangle.Drop();

        Assert.Equal(Normal, rectangle.Settled);
        Assert.Equal(Normal, rectangle.Latest);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(NormalRectangle.SettleMilliseconds - 1, false)]
    [InlineData(NormalRectangle.SettleMilliseconds, true)]
    public void A_new_size_is_the_one_to_go_back_to_once_it_has_held_for_the_settling_time(ulong held, bool settled)
    {
        var rectangle = new NormalRectangle(Normal);
        var resized = Normal with { Width = 800 };

        // The first sighting starts the wait and the second ends it; the limit is inclusive, so
        // exactly SettleMilliseconds is enough.
        rectangle.See(resized, 5000);
        rectangle.See(resized, 5000 + held);

        Assert.Equal(settled ? resized : Normal, rectangle.Settled);
        Assert.Equal(resized, rectangle.Latest);
    }

    [Fact]
    public void A_size_that_changes_again_waits_anew_and_one_taken_at_once_counts_at_once()
    {
        var rectangle = new NormalRectangle(Normal);
        var first = Normal with { Width = 700 };
        var second = Normal with { Width = 760 };

        rectangle.See(first, 0);
        // The wait restarts at 400, so the next call is one millisecond short for this size,
        // though more than the settling time has passed since the first.
        rectangle.See(second, 400);
        rectangle.See(second, 400 + NormalRectangle.SettleMilliseconds - 1);
        Assert.Equal(Normal, rectangle.Settled);

        rectangle.Take(first);
        Assert.Equal(first, rectangle.Settled);
        Assert.Equal(first, rectangle.Latest);
    }
}
