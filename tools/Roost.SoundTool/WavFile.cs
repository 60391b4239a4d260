namespace Roost.SoundTool;

/// <summary>Writes 16-bit mono PCM WAV with the plain 44-byte header (the game reads clip lengths from it).</summary>
public static class WavFile
{
    public static void Write(string path, Track track)
    {
        int rate = track.Rate;
        int bytes = track.Data.Length * 2;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in track.Data)
            w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32767, 32767));
    }
}
