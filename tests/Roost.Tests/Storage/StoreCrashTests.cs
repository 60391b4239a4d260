using System.Diagnostics;
using System.Globalization;
using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

/// <summary>
/// Kills a writer process mid-burst and checks that every write it had acknowledged is on disk.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int AcksBeforeKill = 200;
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Acknowledged_writes_survive_the_writer_being_killed(bool saveAfterEach)
    {
        var storePath = _temp.File("prefs.db");
        var writer = ChildPrograms.Find("tests/Roost.StoreWriter", "Roost.StoreWriter.dll");
        var start = new ProcessStartInfo(ChildPrograms.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add("1000000"); // far more than it gets to write before the kill
        if (saveAfterEach) start.ArgumentList.Add("save");

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var lastAck = -1;
        try
        {
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            int acks = 0;
            while (acks < AcksBeforeKill)
            {
                var line = await process.StandardOutput.ReadLineAsync(deadline.Token);
                if (line == null)
                    Assert.Fail($"writer quit after {acks} writes (exit {await ExitCode(process)}): {await stderr}");
                lastAck = Math.Max(lastAck, ParseAck(line));
                acks++;
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true); // SIGKILL on Linux
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }

        // Whatever it printed before dying was acknowledged too.
        var rest = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            lastAck = Math.Max(lastAck, ParseAck(line));

        Assert.True(process.ExitCode != 0, "the writer should have been killed, not have finished");
        Assert.True(lastAck >= AcksBeforeKill - 1);

        // Save() after each write, as the profile's setters do, leaves the writes in the log: nothing
        // folded it back (a checkpoint would have emptied it), and yet nothing acknowledged is lost.
        long wal = new FileInfo(storePath + "-wal").Length;
        Assert.True(wal > AcksBeforeKill * 4096L, $"the -wal holds {wal} bytes after {lastAck + 1} acknowledged writes");

        using var store = KeyValueStore.Open(storePath);
        Assert.True(store.GetInt("last", -1) >= lastAck, $"'last' is {store.GetInt("last", -1)}, acknowledged {lastAck}");
        for (int i = 0; i <= lastAck; i++)
        {
            var key = "k" + i.ToString(CultureInfo.InvariantCulture);
            Assert.True(store.HasKey(key), $"acknowledged {key} is missing (last acknowledged {lastAck})");
            Assert.Equal(i * 7 + 3, store.GetInt(key));
        }
    }

    private static int ParseAck(string line)
    {
        Assert.StartsWith("ok ", line);
        return int.Parse(line.AsSpan(3), CultureInfo.InvariantCulture);
    }

    private static async Task<string> ExitCode(Process p)
    {
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        return p.ExitCode.ToString(CultureInfo.InvariantCulture);
    }
}
