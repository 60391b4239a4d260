using System.Text.Json;

namespace Roost.Platform.Services;

/// <summary>
/// An append-only file of JSON lines, one record per line, that the service stand-ins write what they were
/// asked to do into. Writes are serialised; a failing write is logged once and the game goes on.
///
/// A record is written whole or not at all: the line is made in memory, the file is opened positioned at its
/// end and the line goes out in one write; when that write stops short (a full disk) the file is cut back to
/// where it ended before, so the file only ever holds whole lines. A line left without its end by an older run
/// (the program killed in the middle) gets its end before the next record, so that record stays readable.
/// </summary>
public sealed class EventLogFile
{
    private readonly object _gate = new();
    private readonly Func<FileStream, Stream> _wrap;
    private bool _warned;

    public EventLogFile(string path) : this(path, file => file) { }

    /// <param name="wrap">Wraps the opened file (a test puts a disk that fills up in between).</param>
    internal EventLogFile(string path, Func<FileStream, Stream> wrap)
    {
        Path = path;
        _wrap = wrap;
    }

    public string Path { get; }

    /// <summary>Appends one record: the time, the kind and the given fields.</summary>
    public void Append(string kind, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var record = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["time"] = GameClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["kind"] = kind,
        };
        if (fields is not null)
            foreach (var pair in fields) record[pair.Key] = pair.Value;
        // The serializer escapes line breaks inside strings, so the record is one line.
        byte[] line = JsonSerializer.SerializeToUtf8Bytes(record);
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (_warned) return;
                _warned = true;
                Log.Warning($"Could not write the service log {Path}: {ex.GetType().Name}");
            }
        }
    }

    private void WriteLine(byte[] record)
    {
        // Unbuffered: the line reaches the file in the one write below, not in pieces from a buffer.
        var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        using var stream = _wrap(file);
        long end = stream.Seek(0, SeekOrigin.End);
        bool torn = end > 0 && LastByte(stream, end) != (byte)'\n';
        var bytes = new byte[record.Length + 1 + (torn ? 1 : 0)];
        if (torn) bytes[0] = (byte)'\n';
        record.CopyTo(bytes, torn ? 1 : 0);
        bytes[^1] = (byte)'\n';
        try
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush();
        }
        catch (IOException)
        {
            // Whatever bytes of the line got out are taken back.
            try { stream.SetLength(end); }
            catch (Exception cut) when (cut is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The service log {Path} could not be cut back after a failed write: {cut.GetType().Name}");
            }
            throw;
        }
    }

    private static int LastByte(Stream stream, long end)
    {
        stream.Seek(end - 1, SeekOrigin.Begin);
        int last = stream.ReadByte();
        stream.Seek(end, SeekOrigin.Begin);
        return last;
    }

    /// <summary>The records written so far, each as a parsed JSON object; unreadable lines are skipped.</summary>
    public List<JsonElement> ReadAll()
    {
        var list = new List<JsonElement>();
        string[] lines;
        lock (_gate)
        {
            if (!File.Exists(Path)) return list;
            lines = File.ReadAllLines(Path);
        }
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                list.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return list;
    }
}
