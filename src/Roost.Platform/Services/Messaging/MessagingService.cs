using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>The push-messaging service: a registration token and incoming messages, both on the main thread.</summary>
public interface IMessagingService
{
    event EventHandler<string>? TokenReceived;
    event EventHandler<string>? MessageReceived;

    /// <summary>Starts the service; the token arrives later, on the main thread.</summary>
    void Initialize();
}

/// <summary>
/// The desktop stand-in. Its token is a random id made once and kept in "messaging_token" in the player data
/// folder; what happens is appended as JSON lines to "messaging_events.jsonl" there. No messages ever arrive.
/// </summary>
public sealed class LocalMessagingService : IMessagingService
{
    public const string FileName = "messaging_events.jsonl";
    public const string TokenFileName = "messaging_token";

    private readonly string _folder;
    private bool _initialized;

    public LocalMessagingService(string dataFolder)
    {
        _folder = dataFolder;
        File = new EventLogFile(Path.Combine(dataFolder, FileName));
    }

    public EventLogFile File { get; }

    public event EventHandler<string>? TokenReceived;
    public event EventHandler<string>? MessageReceived;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        File.Append("initialize");
        string token = Token();
        MainThread.Post(() =>
        {
            File.Append("token_delivered");
            TokenReceived?.Invoke(this, token);
        });
    }

    /// <summary>Plays an incoming message (tools and tests).</summary>
    public void Deliver(string message) => MainThread.Post(() => MessageReceived?.Invoke(this, message));

    /// <summary>The stored token, or a new one stored now; a folder that cannot be written gives a token for this run only.</summary>
    public string Token()
    {
        string path = Path.Combine(_folder, TokenFileName);
        try
        {
            if (System.IO.File.Exists(path))
            {
                var stored = System.IO.File.ReadAllText(path).Trim();
                if (stored.Length > 0) return stored;
            }
            var made = Guid.NewGuid().ToString("N");
            System.IO.File.WriteAllText(path, made);
            return made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The messaging token could not be kept in {path}: {ex.GetType().Name}");
            return Guid.NewGuid().ToString("N");
        }
    }
}

/// <summary>Where the game finds the messaging service; every new engine starts with the local stand-in.</summary>
public static class MessagingServices
{
    private static IMessagingService? _current;

    static MessagingServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IMessagingService Current
    {
        get => _current ??= new LocalMessagingService(DataFolders.PersistentDataPath);
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
