using System.Runtime.CompilerServices;
using Roost.Game.Online;

namespace Roost.Tests;

/// <summary>The tests never fetch pictures from the web: a picture cache made without a downloader fails every download.</summary>
internal static class NoInternet
{
    [ModuleInitializer]
    internal static void Install() =>
        ImageCache.DefaultDownloader = static (_, _, _) => Task.FromException<byte[]?>(new InvalidOperationException("no internet in tests"));
}
