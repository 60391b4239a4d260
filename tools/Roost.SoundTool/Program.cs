using Roost.SoundTool;

// Makes every sound of the game into assets/Resources/Sounds (or the folder given as the first argument).
// The output is the same on every run: all noise comes from fixed seeds.
string target = args.Length > 0 ? args[0] : DefaultTarget();
Directory.CreateDirectory(target);

long total = 0;
foreach (var recipe in Effects.All())
{
    var track = recipe.Make();
    track.RemoveDc();
    track.FadeEdges();
    track.NormalizeLoudness(recipe.LoudnessDb);
    total += Save(recipe.File, track);
}

foreach (var (name, song, peak) in new[] { ("music_bg", Music.Background, -5.0), ("music_dance", Music.Dance, -5.0) })
{
    var track = Music.Render(song);
    track.NormalizeTo(peak);
    total += Save(name, track);
}

Console.WriteLine($"{total / 1024} KiB in {target}");
return 0;

long Save(string name, Track track)
{
    var path = Path.Combine(target, name + ".wav");
    WavFile.Write(path, track);
    double peak = track.Data.Max(Math.Abs);
    double rms = Math.Sqrt(track.Data.Average(s => (double)s * s));
    Console.WriteLine($"{name,-18} {track.Seconds,6:0.00} s  {track.Rate,5} Hz  peak {20 * Math.Log10(peak),6:0.0} dBFS  rms {20 * Math.Log10(rms),6:0.0} dBFS");
    return new FileInfo(path).Length;
}

static string DefaultTarget()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx")))
            return Path.Combine(dir.FullName, "assets", "Resources", "Sounds");
    return Path.Combine(Directory.GetCurrentDirectory(), "assets", "Resources", "Sounds");
}
