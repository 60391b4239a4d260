using static Roost.SoundTool.Instruments;
using static Roost.SoundTool.Wave;

namespace Roost.SoundTool;

/// <summary>
/// The music loops, 22.05 kHz. Everything is written into a circular track, so the tails of the last bar ring
/// on into the first and the loop has no seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;

    /// <summary>A melody bar: notes as "E5:2" (name, octave, length in eighths) or "-:2" for a rest.</summary>
    public sealed record Song(double Bpm, string[] Chords, string[] Melody, uint Seed, bool Busy);

    /// <summary>The level music: 12 bars at 120 BPM, 24 seconds.</summary>
    public static readonly Song Background = new(120,
        ["C", "G", "Am", "F", "C", "F", "G", "C", "Am", "F", "C", "G"],
        [
            "E5:2 G5:2 C6:2 G5:2",
            "B5:2 A5:1 G5:1 D5:4",
            "C5:2 E5:2 A5:2 G5:1 E5:1",
            "F5:2 A5:2 G5:2 F5:1 E5:1",
            "E5:1 F5:1 G5:2 E5:2 C5:2",
            "A5:2 C6:2 A5:2 F5:2",
            "G5:2 B5:1 A5:1 G5:2 D5:2",
            "E5:2 D5:1 C5:1 C5:4",
            "A4:2 C5:2 E5:2 A5:2",
            "A5:1 G5:1 F5:2 C5:2 F5:2",
            "G5:2 E5:2 C6:2 G5:2",
            "B5:2 A5:1 G5:1 D5:2 -:2",
        ], 101, false);

    /// <summary>The decoration room's dance music: 8 bars at 150 BPM, 12.8 seconds.</summary>
    public static readonly Song Dance = new(150,
        ["C", "Am", "F", "G", "C", "Am", "F", "G"],
        [
            "C5:1 E5:1 G5:1 E5:1 C6:2 G5:2",
            "A5:1 G5:1 E5:1 C5:1 E5:2 A4:2",
            "F5:1 A5:1 C6:1 A5:1 F5:2 A5:2",
            "G5:1 B5:1 D6:1 B5:1 G5:4",
            "E5:1 G5:1 C6:1 G5:1 E5:2 C5:2",
            "C5:1 E5:1 A5:1 E5:1 C6:2 A5:2",
            "A5:1 C6:1 A5:1 F5:1 C5:2 F5:2",
            "D5:1 G5:1 B5:1 D6:1 B5:2 -:2",
        ], 202, true);

    private static readonly Dictionary<string, int[]> ChordNotes = new()
    {
        ["C"] = [48, 52, 55],
        ["G"] = [43, 47, 50],
        ["Am"] = [45, 48, 52],
        ["F"] = [41, 45, 48],
    };

    public static Track Render(Song song)
    {
        double beat = 60 / song.Bpm;
        double bar = beat * 4;
        var t = new Track(bar * song.Chords.Length, Rate, circular: true);
        var noise = new Noise(song.Seed);

        for (int b = 0; b < song.Chords.Length; b++)
        {
            double at = b * bar;
            var chord = ChordNotes[song.Chords[b]];
            int root = chord[0] - 12 >= 36 ? chord[0] - 12 : chord[0];
            int fifth = root + 7;

            // bass: root, fifth, root, octave, fifth
            (double pos, double len, int note)[] bass =
                song.Busy
                    ? [(0, 0.5, root), (0.5, 0.5, root + 12), (1, 0.5, fifth), (1.5, 0.5, root + 12), (2, 0.5, root), (2.5, 0.5, root + 12), (3, 0.5, fifth), (3.5, 0.5, root + 12)]
                    : [(0, 1, root), (1.5, 0.5, fifth), (2, 1, root + 12), (3, 1, fifth)];
            foreach (var (pos, len, note) in bass)
                t.Render(at + pos * beat, len * beat + 0.1, Scaled(Bass(Midi(note), len * beat * 0.9), 0.42));

            // pad: the chord, one octave up, quietly
            foreach (var n in chord)
                t.Render(at, bar + 0.3, Scaled(Pad(Midi(n + 12), bar + 0.05), 0.07));

            // off-beat chord plucks
            for (int k = 0; k < 4; k++)
                foreach (var n in chord)
                    t.Render(at + (k + 0.5) * beat, 0.4, Scaled(Marimba(Midi(n + 24), 0.12), 0.07));

            // melody
            double cursor = 0;
            foreach (var token in song.Melody[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double len = int.Parse(parts[1]) * beat / 2;
                if (parts[0] != "-")
                {
                    double f = Midi(NoteNumber(parts[0]));
                    var bell = Bell(f, 0.45, 1, 0.9);
                    var bar2 = Marimba(f, 0.5);
                    t.Render(at + cursor, len + 0.9, x => Gate(x, 0, len + 0.8, 0.25) * (0.16 * bell(x) + 0.2 * bar2(x)));
                }
                cursor += len;
            }

            // drums: soft kick on 1 and 3, snare on 2 and 4, shaker on eighths
            for (int k = 0; k < 4; k++)
            {
                double beatAt = at + k * beat;
                if (k % 2 == 0 || song.Busy) t.Render(beatAt, 0.2, Scaled(Kick(Rate), song.Busy ? 0.4 : 0.45));
                if (k % 2 == 1) t.Render(beatAt, 0.2, Scaled(Snare((uint)(noise.Next() * 1e6) + 7, Rate), 0.12));
                t.Render(beatAt, 0.06, Scaled(Shaker((uint)(noise.Next() * 1e6) + 11, Rate), 0.05));
                t.Render(beatAt + beat / 2, 0.06, Scaled(Shaker((uint)(noise.Next() * 1e6) + 13, Rate), 0.09));
            }
        }

        t.LowPass(7000);
        t.RemoveDc();
        return t;
    }

    private static Func<double, double> Scaled(Func<double, double> voice, double gain) => x => gain * voice(x);

    /// <summary>"C5" → 72, "A4" → 69 (naturals only; the tunes stay in C major).</summary>
    private static int NoteNumber(string name)
    {
        int step = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
        int octave = name[^1] - '0';
        return 12 * (octave + 1) + step;
    }
}
