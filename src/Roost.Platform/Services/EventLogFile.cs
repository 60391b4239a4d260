using System.Text.Json;

namespace Roost.Platform.Services;

/// <summary>
/// An append-only file of JSON lines, one record per line, that the service stand-ins write what they were
/// asked to do into. Writes are serialised; a failing write is logged once and the game goes on.
/// </summary>
public sealed class EventLogFile
{
    private readonly object _gate = new();
    private bool _warned;

    public EventLogFile(string path) => Path = path;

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
        string line = JsonSerializer.Serialize(record);
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                File.AppendAllText(Path, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (_warned) return;
                _warned = true;
                Log.Warning($"Could not write the service log {Path}: {ex.GetType().Name}");
            }
        }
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
