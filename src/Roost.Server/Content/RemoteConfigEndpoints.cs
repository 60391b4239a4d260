using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Roost.Server.Hosting;

namespace Roost.Server.Content;

/// <summary>
/// The game's remote configuration:
///   GET /content/remote-config   the flat JSON object of key to value the game reads (its event calendar included;
///                                the game works out the day's event from it)
/// The file is the operator's ("Roost:RemoteConfigFile", default the game's assets/remote_config.json); it is read
/// again when it changes, and a file that is not one JSON object is not served (503, one log line). Public game
/// settings: no session is needed.
/// </summary>
public static class RemoteConfigEndpoints
{
    public const string Route = "/content/remote-config";
    public const string FileSetting = "Roost:RemoteConfigFile";
    public const string DefaultFileName = "remote_config.json";
    public const int MaxBytes = 1 << 20;

    public static IEndpointRouteBuilder MapRemoteConfig(this IEndpointRouteBuilder app, IConfiguration configuration)
    {
        var setting = configuration[FileSetting];
        var file = new ServedFile(string.IsNullOrWhiteSpace(setting) ? Path.Combine(ServerSettings.AssetsFolder(), DefaultFileName) : Path.GetFullPath(setting));
        app.MapGet(Route, (ILoggerFactory logs) =>
        {
            var text = file.Read(logs.CreateLogger("Roost.Server.RemoteConfig"));
            return text is null ? Results.StatusCode(StatusCodes.Status503ServiceUnavailable) : Results.Text(text, "application/json");
        });
        return app;
    }

    /// <summary>The configuration file, kept until its time stamp or size changes.</summary>
    private sealed class ServedFile(string path)
    {
        private readonly object _gate = new();
        private (DateTime stamp, long size, string? text) _cached;

        public string? Read(ILogger log)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists)
                {
                    log.LogWarning("Remote configuration file {Path} is missing", path);
                    return null;
                }
                lock (_gate)
                {
                    if (_cached.text is not null && _cached.stamp == info.LastWriteTimeUtc && _cached.size == info.Length) return _cached.text;
                }
                if (info.Length > MaxBytes)
                {
                    log.LogWarning("Remote configuration file {Path} is larger than {Max} bytes", path, MaxBytes);
                    return null;
                }
                var text = File.ReadAllText(path);
                if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) is not JsonObject)
                {
                    log.LogWarning("Remote configuration file {Path} is not one JSON object", path);
                    return null;
                }
                lock (_gate) _cached = (info.LastWriteTimeUtc, info.Length, text);
                return text;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                log.LogWarning("Remote configuration file {Path} could not be served: {Message}", path, ex.Message);
                return null;
            }
        }
    }
}
