/*
 * Checks when the analytics manager starts to record, what it drops and what it writes. The
 * manager begins a dependency check that finishes in background time, so tests wait with
 * StepUntilReal before they log; until then, and on the desktop, records are dropped and not
 * queued. Results are read back from the events file, through Events for named events and as raw
 * lines where user properties matter. The last test drives StatoraAnalytics directly, without the
 * manager.
 */
using Engine.Core;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads;

public sealed class AnalyticsMgrTests
{
    /// <summary>
    /// A failed check changes only the console line; the manager still counts as initialised and
    /// sends its event.
    /// </summary>
    [Theory]
    [InlineData("Available", LogType.Log, "Statora is ready")]
    [InlineData("UnavailableMissing", LogType.Error, "Could not resolve all Statora dependencies: UnavailableMissing")]
    public void App_start_is_sent_once_after_the_dependency_check_whatever_it_found(string status, LogType lineType, string line)
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(analyticsStatus: status));
        Assert.False(w.Analytics.initialized);
        w.StepUntilReal(() => w.Analytics.initialized, "the dependency check");
        // Runs on for a while so that a second app_start would show up in the list.
        w.Host.StepSeconds(3f);

        Assert.Single(w.Console, m => m.Type == lineType && m.Text == line);
        Assert.Equal(["app_start"], w.Events().Select(e => e.Name));
        Assert.Empty(w.Events()[0].Parameters);
    }

    [Theory]
    [InlineData("LinuxPlayer")]
    [InlineData("WindowsPlayer")]
    public void On_the_desktop_the_manager_never_initialises_and_drops_events(string platform)
    {
        using var w = new AdsWorld(platform: platform, settingsJson: AdsWorld.Settings());
        w.Host.StepSeconds(2f);
        w.Analytics.LogEvent("e", ("a", "1"));
        w.Analytics.LogUserProperty(("p", "v"));

        Assert.False(w.Analytics.initialized);
        // The parameter list is filled even though the event is not sent, and the user property
        // does not enter it.
        Assert.Equal(new Parameter("a", "1"), Assert.Single(w.Analytics.parameters));
        Assert.False(File.Exists(w.AnalyticsFile));
        Assert.DoesNotContain(w.Console, m => m.Text.Contains("Statora", StringComparison.Ordinal));
    }

    [Fact]
    public void LogEvent_skips_unnamed_pairs_keeps_empty_values_and_lets_later_pairs_win()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        w.StepUntilReal(() => w.Analytics.initialized, "the dependency check");

        w.Analytics.LogEvent("e", ("", "x"), ("a", "1"), ("a", "2"));
        // The later value of b replaces the first but keeps its place, so the result is b=4, then
        // c=3, and not c before b.
        w.Analytics.LogEvent("f", ("b", ""), ("c", "3"), ("b", "4"));
        w.Analytics.LogEvent("g");

        var events = w.Events().Where(e => e.Name != "app_start").ToList();
        Assert.Equal(["e", "f", "g"], events.Select(e => e.Name));
        Assert.Equal([KeyValuePair.Create("a", "2")], events[0].Parameters);
        Assert.Equal([KeyValuePair.Create("b", "4"), KeyValuePair.Create("c", "3")], events[1].Parameters);
        Assert.Empty(events[2].Parameters);
    }

    [Fact]
    public void Events_and_user_properties_before_the_check_has_finished_are_dropped()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), start: false);
        // One frame starts the manager but does not finish its check, so the next two calls arrive
        // too early.
        w.Host.Step();
        w.Analytics.LogEvent("early", ("a", "1"));
        w.Analytics.LogUserProperty(("tier", "early"));
        w.StepUntilReal(() => w.Analytics.initialized, "the dependency check");
        w.Analytics.LogUserProperty(("tier", "gold"));

        Assert.Equal(["app_start"], w.Events().Select(e => e.Name));
        var lines = File.ReadAllLines(w.AnalyticsFile);
        // Events skips lines without an event name, so the raw lines are counted: app_start and
        // the gold property. A third line would mean that an early record had been kept.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"userProperty\":\"tier\",\"value\":\"gold\"", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_drops_events_with_one_warning()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings(), start: false);
        // A directory in place of the file makes writing fail. It must exist before the first
        // frame, which is why the world is built without starting.
        Directory.CreateDirectory(w.AnalyticsFile);
        w.Host.Step();
        w.StepUntilReal(() => w.Analytics.initialized, "the dependency check");
        w.Host.Step();
        w.Analytics.LogEvent("e", ("a", "1"));
        w.Analytics.LogUserProperty(("p", "v"));
        w.Host.StepSeconds(1f);

        // Three records are tried, app_start, the event and the property, yet only the first
        // failure may warn.
        var warning = Assert.Single(w.Console, m => m.Type == LogType.Warning);
        Assert.Contains(w.AnalyticsFile, warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(w.Console, m => m.Type is LogType.Error or LogType.Exception);
        // A failure in analytics must not hold up the ads, whose delay of half a second has passed
        // by now.
        Assert.True(w.Mediation.initSuccess);
    }

    [Fact]
    public void Collection_switched_off_drops_records()
    {
        using var w = new AdsWorld(settingsJson: AdsWorld.Settings());
        // Uses its own file name, so lines from the world's manager cannot mix with those of this
        // instance.
        var sdk = new StatoraAnalytics(Path.Combine(w.DataFolder, "off.jsonl"));
        sdk.SetAnalyticsCollectionEnabled(false);
        sdk.LogEvent("e", []);
        sdk.SetUserProperty("p", "v");
        // While collection is off the file is not even created.
        Assert.False(File.Exists(sdk.EventsFile));

        sdk.SetAnalyticsCollectionEnabled(true);
        sdk.LogEvent("e", [new Parameter("a", "b\"c")]);
        // A single line shows that the records dropped earlier were not kept for later. The
        // quotation mark is written as a Unicode escape, as System.Text.Json does by default.
        Assert.Contains("\"event\":\"e\",\"parameters\":{\"a\":\"b\\u0022c\"}", Assert.Single(File.ReadAllLines(sdk.EventsFile)), StringComparison.Ordinal);
    }
}
