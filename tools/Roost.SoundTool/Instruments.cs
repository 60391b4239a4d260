namespace Roost.SoundTool;

/// <summary>The voices the effects and the music are made of. Each returns local time (s) → sample.</summary>
public static class Instruments
{
    /// <summary>FM bell: a bright strike that mellows as the modulation index decays.</summary>
    public static Func<double, double> Bell(double freq, double decay = 0.6, double ratio = 3.5, double index = 2.2) => t =>
    {
        double env = Wave.Env(t, 0.002, decay);
        double mod = index * Math.Exp(-t / (decay * 0.35)) * Wave.Sine(freq * ratio * t);
        return env * Math.Sin(Wave.Tau * freq * t + mod);
    };

    /// <summary>Marimba-like bar: fundamental plus a short fourth-overtone knock.</summary>
    public static Func<double, double> Marimba(double freq, double decay = 0.35) => t =>
        Wave.Env(t, 0.002, decay) * Wave.Sine(freq * t)
        + 0.3 * Wave.Env(t, 0.001, decay * 0.15) * Wave.Sine(freq * 3.99 * t)
        + 0.12 * Wave.Env(t, 0.001, decay * 0.05) * Wave.Sine(freq * 9.9 * t);

    /// <summary>Round bass pluck: sine with a touch of second harmonic.</summary>
    public static Func<double, double> Bass(double freq, double length) => t =>
        Wave.Gate(t, 0.006, length, 0.04) * Wave.Env(t, 0, 0.6 + length)
        * (Wave.Sine(freq * t) + 0.25 * Wave.Sine(2 * freq * t) * Math.Exp(-t / 0.15));

    /// <summary>Soft pad: detuned sines with a slow swell.</summary>
    public static Func<double, double> Pad(double freq, double length) => t =>
        Wave.Gate(t, Math.Min(0.25, length / 3), length, Math.Min(0.3, length / 3))
        * (Wave.Sine(freq * t) + Wave.Sine(freq * 1.004 * t) + 0.3 * Wave.Sine(2 * freq * 0.998 * t)) / 2.3;

    /// <summary>Brass-ish fanfare voice: harmonics that brighten after the attack, with a slight late vibrato.</summary>
    public static Func<double, double> Horn(double freq, double length, int rate = 44100)
    {
        var phase = new Phase();
        return t =>
        {
            double vib = 1 + 0.004 * Math.Sin(Wave.Tau * 5.5 * t) * Math.Min(1, t / 0.3);
            double p = phase.Step(freq * vib, rate);
            double bright = Math.Min(1, t / 0.04);
            double s = 0;
            for (int n = 1; n <= 6; n++) s += Math.Pow(bright, n - 1) * Wave.Sine(n * p) / n;
            return Wave.Gate(t, 0.015, length, Math.Min(0.12, length / 2)) * s * 0.7;
        };
    }

    /// <summary>A sine whose frequency glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over the length.</summary>
    public static Func<double, double> Glide(double f0, double f1, double length, int rate, Func<double, double> envelope)
    {
        var phase = new Phase();
        return t =>
        {
            double x = Math.Clamp(t / length, 0, 1);
            double f = f0 * Math.Pow(f1 / f0, x);
            return envelope(t) * Wave.Sine(phase.Step(f, rate));
        };
    }

    /// <summary>Soft kick: a falling sine thump.</summary>
    public static Func<double, double> Kick(int rate) => Glide(130, 48, 0.12, rate, t => Wave.Env(t, 0.001, 0.09));

    /// <summary>Shaker: band-limited noise tick.</summary>
    public static Func<double, double> Shaker(uint seed, int rate, double decay = 0.025)
    {
        var noise = new Noise(seed);
        var svf = new Svf(rate) { Q = 1.2 };
        return t => Wave.Env(t, 0.003, decay) * svf.Step(noise.Next(), 7000).band;
    }

    /// <summary>Soft snare: a noise burst with a low body tone.</summary>
    public static Func<double, double> Snare(uint seed, int rate)
    {
        var noise = new Noise(seed);
        var svf = new Svf(rate) { Q = 0.9 };
        return t => Wave.Env(t, 0.001, 0.07) * (0.8 * svf.Step(noise.Next(), 2500).band + 0.4 * Wave.Sine(190 * t) * Math.Exp(-t / 0.04));
    }
}
