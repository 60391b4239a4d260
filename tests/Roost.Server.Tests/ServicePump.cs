using System.Diagnostics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;

namespace Roost.Server.Tests;

/// <summary>One answer of the player-data service: a value or an error, and whether it came on the main thread.</summary>
public sealed record Answer(object? Value, PlayerDataError? Error, bool OnMainThread, int Callbacks)
{
    public PlayerDataErrorCode? Code => Error?.Code;
    public T As<T>() => Value is T t ? t : throw new Xunit.Sdk.XunitException($"Expected a {typeof(T).Name}, got {(object?)Error ?? Value}");
}

/// <summary>Runs frames of a headless engine until a call of the service has answered (real time, bounded).</summary>
public static class ServicePump
{
    public static Answer Call<T>(HeadlessHost host, Action<Action<T>, Action<PlayerDataError>> call, double seconds = 20)
    {
        object? value = null;
        PlayerDataError? error = null;
        int callbacks = 0;
        bool mainThread = true;
        call(v => { value = v; callbacks++; mainThread &= MainThread.IsMainThread; },
             e => { error = e; callbacks++; mainThread &= MainThread.IsMainThread; });
        var clock = Stopwatch.StartNew();
        while (callbacks == 0)
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The service did not answer within " + seconds + " s");
            host.Frame();
            Thread.Sleep(1);
        }
        // A few more frames: a second callback would be a fault.
        for (int i = 0; i < 5; i++) host.Frame();
        return new Answer(value, error, mainThread, callbacks);
    }

    public static Answer Call(HeadlessHost host, Action<Action, Action<PlayerDataError>> call, double seconds = 20) =>
        Call<bool>(host, (ok, fail) => call(() => ok(true), fail), seconds);
}

/// <summary>Tests that run a headless engine: the engine is one per process, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "headless engine";
}
