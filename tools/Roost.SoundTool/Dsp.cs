namespace Roost.SoundTool;

/// <summary>A mono sample buffer with a sample rate; times are in seconds.</summary>
public sealed class Track
{
    public Track(double seconds, int rate, bool circular = false)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)Math.Round(seconds * rate))];
        Circular = circular;
    }

    public int Rate { get; }
    public float[] Data { get; }

    /// <summary>When set, sound written past the end continues at the start (seamless loops).</summary>
    public bool Circular { get; }

    public double Seconds => Data.Length / (double)Rate;

    public void Add(int index, double value)
    {
        if (Circular) index = ((index % Data.Length) + Data.Length) % Data.Length;
        else if (index < 0 || index >= Data.Length) return;
        Data[index] += (float)value;
    }

    /// <summary>Renders <paramref name="voice"/> (local time in seconds → sample) from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public void Render(double start, double length, Func<double, double> voice)
    {
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Round(length * Rate);
        for (int i = 0; i < count; i++) Add(first + i, voice(i / (double)Rate));
    }

    /// <summary>Scales the whole track so its peak sits at the given level in dBFS.</summary>
    public void NormalizeTo(double peakDb)
    {
        float peak = 0;
        foreach (var s in Data) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return;
        float gain = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
    }

    /// <summary>
    /// Scales the track so its loudest 50 ms window has the given RMS level (dBFS), but never lets the peak
    /// above <paramref name="ceilingDb"/>. Balances short effects by how loud they sound, not by their peaks.
    /// </summary>
    public void NormalizeLoudness(double rmsDb, double ceilingDb = -1)
    {
        int window = Math.Max(1, Math.Min(Data.Length, Rate / 20));
        double sum = 0, best = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            sum += Data[i] * (double)Data[i];
            if (i >= window) sum -= Data[i - window] * (double)Data[i - window];
            if (i >= window - 1) best = Math.Max(best, sum / window);
        }
        float peak = 0;
        foreach (var s in Data) peak = Math.Max(peak, Math.Abs(s));
        if (best <= 0 || peak <= 0) return;
        double gain = Math.Pow(10, rmsDb / 20) / Math.Sqrt(best);
        gain = Math.Min(gain, Math.Pow(10, ceilingDb / 20) / peak);
        for (int i = 0; i < Data.Length; i++) Data[i] *= (float)gain;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public void FadeEdges(double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int a = Math.Min(Data.Length, (int)(fadeIn * Rate));
        int b = Math.Min(Data.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < a; i++) Data[i] *= i / (float)a;
        for (int i = 0; i < b; i++) Data[Data.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Removes any constant offset.</summary>
    public void RemoveDc()
    {
        double mean = 0;
        foreach (var s in Data) mean += s;
        mean /= Data.Length;
        for (int i = 0; i < Data.Length; i++) Data[i] -= (float)mean;
    }

    /// <summary>A gentle one-pole low-pass; on a loop it runs twice so the filter state matches across the seam.</summary>
    public void LowPass(double cutoff)
    {
        double k = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        int passes = Circular ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < Data.Length; i++)
            {
                y += k * (Data[i] - y);
                if (p == passes - 1) Data[i] = (float)y;
            }
    }
}

/// <summary>Deterministic white noise (xorshift), one generator per sound.</summary>
public sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>A state-variable filter for noise shaping (band-pass, high-pass, low-pass outputs).</summary>
public sealed class Svf
{
    private readonly int _rate;
    private double _low, _band;

    public Svf(int rate) => _rate = rate;

    public double Q { get; set; } = 2;

    /// <summary>Feeds one sample at the given centre frequency; returns (low, band, high).</summary>
    public (double low, double band, double high) Step(double input, double freq)
    {
        double f = 2 * Math.Sin(Math.PI * Math.Min(freq, _rate / 6.0) / _rate);
        double q = 1 / Q;
        _low += f * _band;
        double high = input - _low - q * _band;
        _band += f * high;
        return (_low, _band, high);
    }
}

/// <summary>Oscillator with a running phase, so sweeps stay smooth.</summary>
public sealed class Phase
{
    private double _phase;

    /// <summary>Advances by one sample at the given frequency and returns the phase in cycles (0..1).</summary>
    public double Step(double freq, int rate)
    {
        double p = _phase;
        _phase += freq / rate;
        _phase -= Math.Floor(_phase);
        return p;
    }
}

public static class Wave
{
    public const double Tau = Math.PI * 2;

    public static double Sine(double cycles) => Math.Sin(Tau * cycles);

    public static double Triangle(double cycles)
    {
        double x = cycles - Math.Floor(cycles);
        return x < 0.5 ? 4 * x - 1 : 3 - 4 * x;
    }

    /// <summary>A soft square: the first few odd harmonics only.</summary>
    public static double SoftSquare(double cycles) =>
        Sine(cycles) + Sine(3 * cycles) / 3 * 0.6 + Sine(5 * cycles) / 5 * 0.3;

    /// <summary>Attack then exponential decay (time constant <paramref name="decay"/>).</summary>
    public static double Env(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at full level, then a linear release to silence at <paramref name="length"/>.</summary>
    public static double Gate(double t, double attack, double length, double release)
    {
        if (t < 0 || t >= length) return 0;
        double a = t < attack ? t / attack : 1;
        double r = t > length - release ? (length - t) / release : 1;
        return a * r;
    }

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);
}
