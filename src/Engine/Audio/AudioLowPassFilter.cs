using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Muffles the <see cref="AudioSource"/> on the same object: a second-order (RBJ biquad) low-pass per
/// stereo channel on everything the source plays. While disabled the signal passes untouched.
/// </summary>
public sealed class AudioLowPassFilter : Behaviour
{
    public const float MinCutoff = 10f;
    public const float MaxCutoff = 22000f;

    private float _cutoff = 5000f;
    private float _q = 1f;

    [NonSerialized] private float _coeffCutoff = float.NaN;
    [NonSerialized] private float _coeffQ = float.NaN;
    [NonSerialized] private int _coeffRate;
    [NonSerialized] private double _b0, _b1, _b2, _a1, _a2;
    [NonSerialized] private Memory _memory;

    /// <summary>
    /// The last inputs and outputs a run of the filter carries to its next one: the filter's own for the near queue,
    /// and one kept by the mixer for sound queued far ahead, which is filtered in stretches of its own.
    /// </summary>
    internal struct Memory
    {
        public double L1, L2, R1, R2;
    }

    /// <summary>The frequency in Hz above which the signal is cut, clamped to 10..22000.</summary>
    public float CutoffFrequency
    {
        get => _cutoff;
        set => _cutoff = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The cutoff frequency must be a number of Hz.") : Math.Clamp(value, MinCutoff, MaxCutoff);
    }

    /// <summary>The resonance at the cutoff (1 is a gentle, slightly peaked knee), clamped to 0.1..10.</summary>
    public float LowpassResonanceQ
    {
        get => _q;
        set => _q = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The resonance Q must be a number.") : Math.Clamp(value, 0.1f, 10f);
    }

    /// <summary>Stale history from before a pause in filtering would click; the filter starts from silence.</summary>
    protected internal override void OnEnable() => _memory = default;

    /// <summary>Filters interleaved stereo frames in place at <paramref name="sampleRate"/>.</summary>
    internal void Process(Span<float> stereo, int frames, int sampleRate) => Process(stereo, frames, sampleRate, ref _memory);

    /// <summary>Filters interleaved stereo frames in place, carrying on from <paramref name="memory"/>.</summary>
    internal void Process(Span<float> stereo, int frames, int sampleRate, ref Memory memory) => Process(stereo, frames, sampleRate, _cutoff, _q, ref memory);

    /// <summary>Filters as the filter would have with another cutoff and resonance, as set before a change.</summary>
    internal void Process(Span<float> stereo, int frames, int sampleRate, float cutoff, float q, ref Memory memory)
    {
        if (cutoff != _coeffCutoff || q != _coeffQ || sampleRate != _coeffRate) ComputeCoefficients(cutoff, q, sampleRate);
        double b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        double l1 = memory.L1, l2 = memory.L2, r1 = memory.R1, r2 = memory.R2;
        for (var i = 0; i < frames; i++)
        {
            double x = stereo[2 * i];
            var y = b0 * x + l1;
            l1 = b1 * x - a1 * y + l2;
            l2 = b2 * x - a2 * y;
            stereo[2 * i] = (float)y;

            x = stereo[2 * i + 1];
            y = b0 * x + r1;
            r1 = b1 * x - a1 * y + r2;
            r2 = b2 * x - a2 * y;
            stereo[2 * i + 1] = (float)y;
        }
        memory.L1 = l1;
        memory.L2 = l2;
        memory.R1 = r1;
        memory.R2 = r2;
    }

    private void ComputeCoefficients(float cutoff, float q, int sampleRate)
    {
        // The bilinear transform folds everything at and above Nyquist; keep the corner just below it.
        var f0 = Math.Min(cutoff, 0.49 * sampleRate);
        var w0 = 2 * Math.PI * f0 / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2 * q);
        var a0 = 1 + alpha;
        _b0 = (1 - cos) / 2 / a0;
        _b1 = (1 - cos) / a0;
        _b2 = _b0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
        _coeffCutoff = cutoff;
        _coeffQ = q;
        _coeffRate = sampleRate;
    }
}
