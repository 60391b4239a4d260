/*
 * Builds short sounds in memory by adding simple voices into fixed-length mono tracks. All pairs a
 * name and a target level with a delegate, and no audio is made until that delegate is called. A
 * recipe allocates a Track, then layers tones and filtered noise with Render, which adds to what
 * is there and drops samples past the end. Oscillators, noise generators and filters keep running
 * state, so a recipe makes its own, and they must be stepped once per sample in time order. Gains
 * inside a recipe set only the balance between its layers, as LoudnessDb is carried along and not
 * applied here.
 */
using static Roost.SoundTool.Instruments;
using static Roost.SoundTool.Wave;

namespace Roost.SoundTool;

/// <summary>The short effects, 44.1 kHz. Each is a recipe with its own noise seed and a loudness.</summary>
public static class Effects
{
    /// <summary>
    /// Must stay equal to the default rate of Horn, because Win and Congratulation call Horn
    /// without passing a rate; if the two differ, the fanfares go out of tune.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>A sound file's recipe; <paramref name="LoudnessDb"/> is the level of its loudest 50 ms.</summary>
    public sealed record Recipe(string File, double LoudnessDb, Func<Track> Make);

    /// <summary>
    /// Runs lazily, so listing the recipes costs no synthesis, and the seeds are fixed in the
    /// delegates, so calling Make again gives the same samples.
    /// </summary>
    public static IEnumerable<Recipe> All()
    {
        yield return new("tap", -19, Tap);
        yield return new("button_click", -19, Click);
        yield return new("bird_fly", -17, () => Flutter(0.32, 14, 1300, 11));
        yield return new("bird_call", -17, BirdCall);
        yield return new("bird_fly_out", -16, FlyOut);
        yield return new("bird_land", -17, Land);
        yield return new("branch_complete", -13, BranchComplete);
        yield return new("door_open", -16, Door);
        yield return new("win", -12, Win);
        yield return new("coin", -15, Coin);
        yield return new("bomb_beep", -17, () => Beep(1046.5, 0.12));
        yield return new("bomb_explosion", -12, Explosion);
        yield return new("egg_lock", -17, () => Crack(21, 2));
        yield return new("egg_open", -15, EggOpen);
        yield return new("hammer_appear", -15, () => Appear(NoteHz(79), 31));
        yield return new("hammer_get", -14, () => Ding(NoteHz(84), NoteHz(91)));
        yield return new("cage_lock", -16, () => Clank(41, 0.32));
        yield return new("cage_open", -15, CageOpen);
        yield return new("key_appear", -15, () => Sparkle(51, 0.45));
        yield return new("key_get", -14, () => Ding(NoteHz(88), NoteHz(95)));
        yield return new("clock_appear", -17, TickTock);
        yield return new("clock_alarm", -16, Alarm);
        yield return new("bird_sleep", -20, Sleep);
        yield return new("bird_wakeup", -17, WakeUp);
        // Five notes 0.07 s apart put the last at 0.28 s, which leaves it 0.62 s of the 0.9 s
        // track to ring.
        yield return new("reward", -13, () => Arpeggio([72, 76, 79, 84, 88], 0.07, 0.9));
        yield return new("accum", -14, () => Arpeggio([67, 72, 76, 79], 0.11, 0.8));
        yield return new("congratulation", -13, Congratulation);
        yield return new("collect_reward", -14, CollectReward);
        yield return new("next_show_level", -17, NextShow);
        yield return new("note_do", -14, () => Note(Marimba(NoteHz(72), 0.4), 0.7));
        yield return new("note_la", -14, () => Note(Marimba(NoteHz(81), 0.4), 0.7));
        yield return new("correct", -14, () => Arpeggio([76, 81], 0.09, 0.5));
        yield return new("wrong", -16, Wrong);
        yield return new("friction", -19, Friction);
        yield return new("beep", -17, () => Beep(880, 0.15));
        yield return new("push", -16, Push);
        yield return new("scratch", -20, Scratch);
        yield return new("connect_path", -17, ConnectPath);
        // Triple-match: a shell cracking open with a chick's cheep, and three bells rising as a triple flies home.
        yield return new("triple_hatch", -16, Hatch);
        yield return new("triple_clear", -13, () => Arpeggio([79, 83, 86], 0.06, 0.55));
    }

    /// <summary>
    /// A Track cannot grow, so the 0.16 s crack is copied into a 0.45 s buffer before the cheeps
    /// are added. The first cheep starts at 0.12 s, over the tail of the crack.
    /// </summary>
    private static Track Hatch()
    {
        var crack = Crack(37, 2);
        var t = new Track(0.45, Rate);
        Array.Copy(crack.Data, t.Data, Math.Min(crack.Data.Length, t.Data.Length));
        t.Render(0.12, 0.1, Glide(1900, 2600, 0.08, Rate, x => 0.55 * Env(x, 0.004, 0.05)));
        t.Render(0.25, 0.12, Glide(2100, 2900, 0.1, Rate, x => 0.5 * Env(x, 0.004, 0.06)));
        return t;
    }

    private static double NoteHz(double midi) => Midi(midi);

    /// <summary>
    /// Calls the voice exactly once per sample, so voices with a running phase, such as Horn, keep
    /// their pitch when scaled.
    /// </summary>
    private static Func<double, double> Scaled(Func<double, double> voice, double gain) => x => gain * voice(x);

    private static Track Note(Func<double, double> voice, double seconds)
    {
        var t = new Track(seconds, Rate);
        t.Render(0, seconds, voice);
        return t;
    }

    /// <summary>
    /// A falling tone gives the body and a 10 ms burst of band-passed noise gives the contact.
    /// </summary>
    private static Track Tap()
    {
        var t = new Track(0.09, Rate);
        t.Render(0, 0.09, Glide(900, 620, 0.05, Rate, x => Env(x, 0.001, 0.018)));
        var noise = new Noise(3);
        var svf = new Svf(Rate) { Q = 1.5 };
        t.Render(0, 0.01, x => 0.25 * Env(x, 0.0005, 0.003) * svf.Step(noise.Next(), 3500).band);
        return t;
    }

    private static Track Click()
    {
        var t = new Track(0.06, Rate);
        t.Render(0, 0.06, x => Env(x, 0.0005, 0.012) * (Sine(1480 * x) + 0.4 * Sine(2960 * x)));
        var noise = new Noise(5);
        var svf = new Svf(Rate) { Q = 1 };
        // Takes the high output, so the click keeps only the crisp top of the noise, gone within 6
        // ms.
        t.Render(0, 0.006, x => 0.3 * Env(x, 0.0003, 0.002) * svf.Step(noise.Next(), 6000).high);
        return t;
    }

    /// <summary>Wing flutter: band-passed noise pulsed at the flap rate, slowing as the bird gets away.</summary>
    private static Track Flutter(double seconds, double flapsPerSecond, double centre, uint seed)
    {
        var t = new Track(seconds, Rate);
        var noise = new Noise(seed);
        var svf = new Svf(Rate) { Q = 1.4 };
        var flap = new Phase();
        t.Render(0, seconds, x =>
        {
            // The flap rate falls linearly to 65% of its start, for example from 14 to 9.1 flaps
            // per second. Phase accumulates it, so the slowdown causes no jump between flaps.
            double rate = flapsPerSecond * (1 - 0.35 * x / seconds);
            double p = flap.Step(rate, Rate);
            // One half-sine hump per flap; cubing narrows it so there is near silence between
            // beats.
            double pulse = Math.Pow(Math.Max(0, Math.Sin(Math.PI * p)), 3);
            double env = Gate(x, 0.02, seconds, seconds * 0.5);
            // The pulse also moves the filter centre between 0.8 and 1.2 times its nominal value,
            // so a flap sounds brighter at its peak: 1040 to 1560 Hz for a centre of 1300.
            return env * pulse * svf.Step(noise.Next(), centre * (0.8 + 0.4 * pulse)).band;
        });
        return t;
    }

    private static Track BirdCall()
    {
        var t = new Track(0.3, Rate);
        Chirp(t, 0.00, 2300, 3300, 0.07);
        Chirp(t, 0.11, 2500, 3600, 0.09);
        return t;
    }

    /// <summary>
    /// Adds a chirp to a track that may already hold sound. The pitch follows a quarter sine,
    /// rising fast and then levelling off: from 2300 to 3300 Hz it is already near 3007 Hz halfway,
    /// before the 120 Hz wobble is added.
    /// </summary>
    private static void Chirp(Track t, double at, double f0, double f1, double length)
    {
        var phase = new Phase();
        t.Render(at, length, x =>
        {
            double y = x / length;
            double f = f0 + (f1 - f0) * Math.Sin(Math.PI * 0.5 * y) + 120 * Math.Sin(Tau * 38 * x);
            return Gate(x, 0.008, length, length * 0.4) * Sine(phase.Step(f, Rate));
        });
    }

    private static Track FlyOut()
    {
        var t = Flutter(0.6, 16, 1500, 13);
        // Lowers the flutter before the chirp is mixed in; scaling afterwards would quieten both.
        for (int i = 0; i < t.Data.Length; i++) t.Data[i] *= 0.8f;
        Chirp(t, 0.05, 2600, 3800, 0.08);
        return t;
    }

    private static Track Land()
    {
        var t = new Track(0.18, Rate);
        t.Render(0, 0.12, Glide(190, 95, 0.08, Rate, x => Env(x, 0.002, 0.035)));
        var noise = new Noise(17);
        var svf = new Svf(Rate) { Q = 0.8 };
        // The noise starts 10 ms after the thump, so the low impact is heard first.
        t.Render(0.01, 0.15, x => 0.35 * Env(x, 0.004, 0.04) * svf.Step(noise.Next(), 1800).band);
        return t;
    }

    /// <summary>Bright chime: a rising C major arpeggio of bells.</summary>
    private static Track BranchComplete()
    {
        // The bells start 55 ms apart and all run to the end of the track, so they build into a
        // chord; the top note is louder.
        var t = new Track(1.1, Rate);
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            t.Render(i * 0.055, 1.1 - i * 0.055, Scaled(Bell(NoteHz(notes[i]), 0.35, 3.5, 1.6), (i == 3 ? 0.8 : 0.6)));
        return t;
    }

    /// <summary>
    /// Two struck tones at 0 and 0.12 s with a faint rising glide between them. The gate of the
    /// glide closes 0.22 s after its start, before its render time is over.
    /// </summary>
    private static Track Door()
    {
        var t = new Track(0.35, Rate);
        t.Render(0, 0.35, x => Env(x, 0.002, 0.05) * (Sine(220 * x) + 0.5 * Sine(587 * x)));
        t.Render(0.05, 0.3, Glide(330, 470, 0.2, Rate, x => 0.25 * Gate(x, 0.03, 0.22, 0.1)));
        t.Render(0.12, 0.2, x => 0.6 * Env(x, 0.002, 0.06) * (Sine(294 * x) + 0.4 * Sine(740 * x)));
        return t;
    }

    /// <summary>Short fanfare: G4 C5 E5 then a held C major chord with a bell on top.</summary>
    private static Track Win()
    {
        // The horn gates last 0.13 s in slots of 0.15 s, so the pickup notes stay separate. Horn
        // is called anew per note because a reused voice would carry on from its old phase.
        var t = new Track(1.7, Rate);
        t.Render(0.00, 0.14, Horn(NoteHz(67), 0.13));
        t.Render(0.15, 0.14, Horn(NoteHz(72), 0.13));
        t.Render(0.30, 0.14, Horn(NoteHz(76), 0.13));
        foreach (var n in new double[] { 72, 76, 79, 84 })
            t.Render(0.45, 1.25, Scaled(Horn(NoteHz(n), 1.1), 0.55));
        t.Render(0.45, 1.25, Scaled(Bell(NoteHz(96), 0.5, 3.5, 1.2), 0.45));
        t.Render(0.45, 0.2, Kick(Rate));
        return t;
    }

    private static Track Coin()
    {
        var t = new Track(0.45, Rate);
        t.Render(0, 0.07, x => 0.8 * Gate(x, 0.002, 0.07, 0.01) * SoftSquare(NoteHz(83) * x));
        t.Render(0.07, 0.38, x => Env(x, 0.002, 0.12) * SoftSquare(NoteHz(88) * x));
        // Filters the finished mix, so both notes are softened alike.
        t.LowPass(7000);
        return t;
    }

    /// <summary>
    /// The 0.03 s release ends exactly at the track length, so the tone reaches silence without
    /// being cut.
    /// </summary>
    private static Track Beep(double freq, double length)
    {
        var t = new Track(length, Rate);
        t.Render(0, length, x => Gate(x, 0.005, length, 0.03) * (Sine(freq * x) + 0.2 * Sine(2 * freq * x)));
        return t;
    }

    private static Track Explosion()
    {
        var t = new Track(0.9, Rate);
        var noise = new Noise(23);
        var svf = new Svf(Rate) { Q = 0.7 };
        // The cutoff drops from 2350 Hz to about 210 Hz over 0.9 s, turning the blast into a
        // rumble.
        t.Render(0, 0.9, x => Env(x, 0.003, 0.18) * svf.Step(noise.Next(), 2200 * Math.Exp(-x * 4) + 150).low);
        t.Render(0, 0.5, Glide(90, 38, 0.4, Rate, x => 0.9 * Env(x, 0.002, 0.15)));
        return t;
    }

    /// <summary>
    /// The buffer fits three bursts: the third starts at 0.1 s and ends at 0.16 s. Gains step down
    /// 1, 0.7, 0.4 and centres 3200, 2600, 2000 Hz. A fifth burst would start past the end and have
    /// a negative gain.
    /// </summary>
    private static Track Crack(uint seed, int count)
    {
        var t = new Track(0.16, Rate);
        var noise = new Noise(seed);
        var svf = new Svf(Rate) { Q = 3 };
        for (int i = 0; i < count; i++)
            t.Render(i * 0.05, 0.06, x => (1 - 0.3 * i) * Env(x, 0.0005, 0.008) * svf.Step(noise.Next(), 3200 - 600 * i).band);
        t.Render(0, 0.1, x => 0.3 * Env(x, 0.001, 0.02) * Sine(520 * x));
        return t;
    }

    private static Track EggOpen()
    {
        var t = Crack(29, 3);
        var open = new Track(0.4, Rate);
        // Copies the whole crack, so the target must be at least as long: 0.16 s into 0.4 s here.
        Array.Copy(t.Data, open.Data, t.Data.Length);
        open.Render(0.13, 0.25, Glide(420, 950, 0.12, Rate, x => 0.9 * Env(x, 0.003, 0.07)));
        return open;
    }

    private static Track Appear(double bellHz, uint seed)
    {
        var t = new Track(0.55, Rate);
        var noise = new Noise(seed);
        var svf = new Svf(Rate) { Q = 1.2 };
        // The swish sweeps from 800 to 3200 Hz and fades from 0.14 s, so the bell at 0.16 s enters
        // as it dies away.
        t.Render(0, 0.2, x => 0.5 * Gate(x, 0.12, 0.2, 0.06) * svf.Step(noise.Next(), 800 + 12000 * x).band);
        t.Render(0.16, 0.39, Bell(bellHz, 0.2, 3.5, 1.4));
        return t;
    }

    private static Track Ding(double first, double second)
    {
        var t = new Track(0.5, Rate);
        t.Render(0, 0.5, Scaled(Bell(first, 0.12, 2, 1.2), 0.7));
        t.Render(0.07, 0.43, Bell(second, 0.2, 2, 1.2));
        return t;
    }

    /// <summary>Metal bars: inharmonic partials with a quick decay.</summary>
    private static Track Clank(uint seed, double seconds)
    {
        var t = new Track(seconds, Rate);
        double[] partials = [410, 1130, 1710, 2690];
        for (int i = 0; i < partials.Length; i++)
        {
            double f = partials[i];
            double a = 1.0 / (i + 1);
            // Higher partials are quieter and die sooner: the level falls 1, 1/2, 1/3, 1/4 while
            // the decay shrinks from 60 to about 32 ms.
            t.Render(0, seconds, x => a * Env(x, 0.001, 0.06 / (1 + i * 0.3)) * Sine(f * x));
        }
        var noise = new Noise(seed);
        t.Render(0, 0.02, x => 0.3 * Env(x, 0.0005, 0.004) * noise.Next());
        return t;
    }

    private static Track CageOpen()
    {
        var clank = Clank(43, 0.3);
        var t = new Track(0.55, Rate);
        Array.Copy(clank.Data, t.Data, clank.Data.Length);
        t.Render(0.12, 0.43, Scaled(Marimba(NoteHz(76), 0.2), 0.6));
        t.Render(0.2, 0.35, Scaled(Marimba(NoteHz(83), 0.25), 0.7));
        return t;
    }

    /// <summary>
    /// The seed chooses the tune, and notes may repeat. Six bells start 45 ms apart, so seconds
    /// must exceed 0.225 for the last one to sound.
    /// </summary>
    private static Track Sparkle(uint seed, double seconds)
    {
        var t = new Track(seconds, Rate);
        var pick = new Noise(seed);
        double[] scale = [88, 91, 93, 96, 100, 103];
        for (int i = 0; i < 6; i++)
        {
            // Maps noise from -1..1 to an index; the remainder wraps the extreme value 1, which
            // would give 6, back to 0.
            double n = scale[(int)((pick.Next() + 1) / 2 * scale.Length) % scale.Length];
            t.Render(i * 0.045, seconds - i * 0.045, Scaled(Bell(NoteHz(n), 0.08, 2, 0.8), 0.5));
        }
        return t;
    }

    /// <summary>The heart trail of a matched pair: soft bells climbing a major scale with a breathy swish.</summary>
    private static Track ConnectPath()
    {
        var t = new Track(0.7, Rate);
        double[] notes = [79, 83, 86, 88, 91];
        // Gains climb from 0.45 to 0.85, so the run grows as it rises.
        for (int i = 0; i < notes.Length; i++)
            t.Render(i * 0.06, 0.7 - i * 0.06, Scaled(Bell(NoteHz(notes[i]), 0.14, 2, 0.7), 0.45 + 0.1 * i));
        var noise = new Noise(61);
        var svf = new Svf(Rate) { Q = 1.1 };
        t.Render(0, 0.32, x => 0.18 * Gate(x, 0.05, 0.32, 0.16) * svf.Step(noise.Next(), 2000 + 9000 * x).band);
        return t;
    }

    private static Track TickTock()
    {
        var t = new Track(0.32, Rate);
        t.Render(0, 0.05, x => Env(x, 0.0005, 0.01) * Sine(2100 * x));
        t.Render(0.16, 0.05, x => 0.9 * Env(x, 0.0005, 0.012) * Sine(1500 * x));
        return t;
    }

    private static Track Alarm()
    {
        var t = new Track(0.7, Rate);
        t.Render(0, 0.7, x =>
        {
            // Tremolo between 0.1 and 1.0 at 22 Hz gives the ringing; it never falls fully silent.
            double trem = 0.55 + 0.45 * Math.Sin(Tau * 22 * x);
            return Gate(x, 0.01, 0.7, 0.15) * trem * (Sine(1900 * x) + 0.4 * Sine(2470 * x));
        });
        return t;
    }

    private static Track Sleep()
    {
        var t = new Track(0.8, Rate);
        // The pitch settles at 340 Hz after 0.75 s while the gate is still fading.
        t.Render(0, 0.8, Glide(720, 340, 0.75, Rate, x => Gate(x, 0.08, 0.8, 0.3) * (1 + 0.15 * Math.Sin(Tau * 6 * x))));
        return t;
    }

    private static Track WakeUp()
    {
        var t = new Track(0.45, Rate);
        t.Render(0, 0.3, Glide(500, 1500, 0.25, Rate, x => Gate(x, 0.01, 0.3, 0.1)));
        // Starts as the gate of the rising glide closes, so the chirp follows it without overlap.
        Chirp(t, 0.3, 2500, 3400, 0.08);
        return t;
    }

    /// <summary>
    /// Starts the notes step seconds apart and lets each ring to the end, so seconds must exceed
    /// the last start time. Bell and Marimba depend only on local time, so one lambda can blend
    /// them.
    /// </summary>
    private static Track Arpeggio(double[] notes, double step, double seconds)
    {
        var t = new Track(seconds, Rate);
        for (int i = 0; i < notes.Length; i++)
        {
            double f = NoteHz(notes[i]);
            var bell = Bell(f, 0.22, 2, 1.0);
            var bar = Marimba(f, 0.25);
            t.Render(i * step, seconds - i * step, x => 0.6 * bell(x) + 0.4 * bar(x));
        }
        return t;
    }

    private static Track Congratulation()
    {
        var t = new Track(1.3, Rate);
        t.Render(0.00, 0.12, Horn(NoteHz(72), 0.11));
        t.Render(0.12, 0.12, Horn(NoteHz(76), 0.11));
        foreach (var n in new double[] { 72, 79, 84 })
            t.Render(0.24, 0.9, Scaled(Horn(NoteHz(n), 0.8), 0.5));
        var sparkle = Sparkle(53, 0.7);
        // Mixes the finished sparkle in from 0.3 s; it ends at 1.0 s, inside the 1.3 s track.
        for (int i = 0; i < sparkle.Data.Length; i++) t.Add(i + (int)(0.3 * Rate), 0.6 * sparkle.Data[i]);
        return t;
    }

    private static Track CollectReward()
    {
        var t = Coin();
        var sparkle = Sparkle(57, 0.4);
        // Added after Coin has run its low-pass, so the sparkle keeps its full brightness.
        // Starting at 0.05 s, its 0.4 s just fill the coin's 0.45 s track.
        for (int i = 0; i < sparkle.Data.Length; i++) t.Add(i + (int)(0.05 * Rate), 0.5 * sparkle.Data[i]);
        return t;
    }

    private static Track NextShow()
    {
        var t = new Track(0.3, Rate);
        var noise = new Noise(61);
        var svf = new Svf(Rate) { Q = 1 };
        t.Render(0, 0.18, x => 0.4 * Gate(x, 0.1, 0.18, 0.05) * svf.Step(noise.Next(), 600 + 6000 * x).band);
        // The glide enters at 0.15 s, as the swish is fading out.
        t.Render(0.15, 0.15, Glide(500, 1000, 0.06, Rate, x => Env(x, 0.002, 0.04)));
        return t;
    }

    /// <summary>
    /// Two triangle notes falling from 220 Hz to about 175 Hz; the low-pass then dulls their upper
    /// harmonics.
    /// </summary>
    private static Track Wrong()
    {
        var t = new Track(0.42, Rate);
        t.Render(0, 0.16, x => Gate(x, 0.005, 0.15, 0.04) * Triangle(NoteHz(57) * x));
        t.Render(0.17, 0.25, x => Gate(x, 0.005, 0.24, 0.08) * Triangle(NoteHz(53) * x));
        t.LowPass(2500);
        return t;
    }

    private static Track Friction()
    {
        var t = new Track(0.6, Rate);
        var noise = new Noise(67);
        var svf = new Svf(Rate) { Q = 1.1 };
        t.Render(0, 0.6, x =>
        {
            // The phase shift starts the first stroke at zero. The same value drives loudness and
            // filter centre, so strokes get brighter, up to 4500 Hz, as they get louder.
            double strokes = 0.5 + 0.5 * Math.Sin(Tau * 7 * x - Math.PI / 2);
            return Gate(x, 0.05, 0.6, 0.15) * strokes * svf.Step(noise.Next(), 3000 + 1500 * strokes).band;
        });
        return t;
    }

    private static Track Push()
    {
        var t = new Track(0.22, Rate);
        // The pitch stops rising at 0.12 s and holds 520 Hz while the envelope decays.
        t.Render(0, 0.22, Glide(210, 520, 0.12, Rate, x => Env(x, 0.003, 0.06)));
        return t;
    }

    private static Track Scratch()
    {
        var t = new Track(0.4, Rate);
        var noise = new Noise(71);
        var svf = new Svf(Rate) { Q = 2 };
        // Strokes start 0.12 s apart and their gates close after 0.09 s, leaving 30 ms gaps.
        // Render runs the lambda at once, so sharing the noise and filter between strokes keeps
        // them in time order.
        for (int i = 0; i < 3; i++)
            t.Render(i * 0.12, 0.1, x => Gate(x, 0.01, 0.09, 0.03) * svf.Step(noise.Next(), 4500 + 2000 * x / 0.1).band);
        return t;
    }
}
