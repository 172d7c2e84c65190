using Framework.Async;

namespace Framework.Assets.Net;

/// <summary>
/// Byte and file counts of a download and its speed over the last one to two seconds. One record is published again
/// and again while it changes, so a listener that needs a value later copies it. Main thread only.
/// </summary>
public class ProgressInfo : IMulProgress
{
    private long _totalSize;
    private long _completedSize;
    private float _speed;
    private long _lastTime;
    private long _lastValue;
    private long _lastTime2;
    private long _lastValue2;

    public int TotalCount { get; set; }

    public int CompletedCount { get; set; }

    public ProgressInfo() : this(0, 0)
    {
    }

    public ProgressInfo(long totalSize, long completedSize)
    {
        _totalSize = totalSize;
        _completedSize = completedSize;
        _lastTime = _lastTime2 = NowMilliseconds();
        _lastValue = _lastValue2 = completedSize;
    }

    public long TotalSize
    {
        get => _totalSize;
        set => _totalSize = value;
    }

    public long CompletedSize
    {
        get => _completedSize;
        set
        {
            _completedSize = value;
            OnUpdate();
        }
    }

    public float Progress => _totalSize < 1 ? 0f : (float)_completedSize / _totalSize;

    public float Current => _completedSize;

    public float Total => _totalSize;

    public float GetTotalSize(UNIT unit = UNIT.BYTE) => _totalSize * Factor(unit);

    public float GetCompletedSize(UNIT unit = UNIT.BYTE) => _completedSize * Factor(unit);

    /// <summary>Bytes (or the unit) per second.</summary>
    public float GetSpeed(UNIT unit = UNIT.BYTE) => _speed * Factor(unit);

    /// <summary>
    /// Takes at most one new sample per second and measures against the sample before the latest, so the speed
    /// covers the last one to two seconds instead of jumping with every frame.
    /// </summary>
    public void OnUpdate()
    {
        var now = NowMilliseconds();
        long referenceTime;
        long referenceValue;
        if (now - _lastTime > 999)
        {
            referenceTime = _lastTime;
            referenceValue = _lastValue;
            _lastTime2 = _lastTime;
            _lastValue2 = _lastValue;
            _lastTime = now;
            _lastValue = _completedSize;
        }
        else
        {
            referenceTime = _lastTime2;
            referenceValue = _lastValue2;
        }
        _speed = (float)((_completedSize - referenceValue) / ((now - referenceTime) / 1000d));
    }

    public override string ToString() => string.Format("{0} / {1} ", GetCompletedSize(UNIT.BYTE), GetTotalSize(UNIT.BYTE));

    private static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private static float Factor(UNIT unit) => unit switch
    {
        UNIT.KB => 1f / 1024,
        UNIT.MB => 1f / 1048576,
        UNIT.GB => 1f / 1073741824,
        _ => 1f,
    };
}
