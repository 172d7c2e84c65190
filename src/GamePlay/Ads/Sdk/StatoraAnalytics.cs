using System.Buffers;
using System.Text.Json;
using Engine.Core;

namespace GamePlay.Ads.Sdk;

/// <summary>
/// The Statora analytics SDK as this game embeds it. Its transport is a local file: every event and user
/// property it records is appended as one JSON line to <see cref="EventsFile"/>. A file that cannot be written
/// costs the records, never the game: the first failure is reported once as a warning. Main thread only,
/// except <see cref="CheckAndFixDependenciesAsync"/>, whose work runs on a pool thread.
/// </summary>
public sealed class StatoraAnalytics
{
    /// <summary>The name of the events file in the persistent data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly DependencyStatus _checkOutcome;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _writeFailureReported;

    /// <param name="eventsFile">The file that records are appended to.</param>
    /// <param name="checkOutcome">What the dependency check finds on this device.</param>
    public StatoraAnalytics(string eventsFile, DependencyStatus checkOutcome = DependencyStatus.Available)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventsFile);
        EventsFile = eventsFile;
        _checkOutcome = checkOutcome;
    }

    public string EventsFile { get; }

    /// <summary>Collection is on unless the application switches it off; records are dropped while it is off.</summary>
    public bool IsCollectionEnabled { get; private set; } = true;

    /// <summary>Checks, in the background, that what the SDK needs is present; completes with the finding.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _checkOutcome);

    public void SetAnalyticsCollectionEnabled(bool enabled) => IsCollectionEnabled = enabled;

    public void LogEvent(string name, Parameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!IsCollectionEnabled) return;
        using (var json = Begin())
        {
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters) json.WriteString(p.Name, p.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        Append();
    }

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsCollectionEnabled) return;
        using (var json = Begin())
        {
            json.WriteString("userProperty", name);
            json.WriteString("value", value);
            json.WriteEndObject();
        }
        Append();
    }

    private Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        var json = new Utf8JsonWriter(_buffer);
        json.WriteStartObject();
        json.WriteString("time", DateTimeOffset.Now);
        return json;
    }

    private void Append()
    {
        _buffer.Write("\n"u8);
        try
        {
            using var file = new FileStream(EventsFile, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(_buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Debug.LogWarning($"Statora cannot write its events file '{EventsFile}' ({ex.Message}); analytics records are dropped while it stays unwritable.");
        }
    }
}
