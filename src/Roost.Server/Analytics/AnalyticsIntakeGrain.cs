using System.Security.Cryptography;
using System.Text;
using Orleans;
using Orleans.Runtime;
using Microsoft.Extensions.Logging;

namespace Roost.Server.Analytics;

/// <summary>What became of one post.</summary>
[GenerateSerializer]
public enum IntakeOutcome
{
    /// <summary>New, and stored.</summary>
    Stored = 0,

    /// <summary>Taken before (a resend after a lost reply): not stored again.</summary>
    Duplicate = 1,

    /// <summary>
    /// A different record under a running number the device used before (a device that lost its count in a
    /// crash): stored as well, and the clash logged.
    /// </summary>
    Clash = 2,
}

/// <summary>
/// The analytics intake of one device (key: the device id of its messages). One writer per device, so a
/// record (kind, running number) is stored once however often the device resends it, while a different record
/// that comes under a number already taken is stored too rather than lost.
/// </summary>
public interface IAnalyticsIntakeGrain : IGrainWithStringKey
{
    Task<IntakeOutcome> Accept(string kind, int apiId, string message);
}

/// <summary>
/// The running numbers a device's records of one kind were taken with: all below <see cref="Floor"/>, plus those
/// in <see cref="Above"/>; and for the latest <see cref="PrintWindow"/> numbers, the fingerprints of the records
/// taken under each, which tell a resend (the same text) from another record under the same number.
/// </summary>
[GenerateSerializer]
public sealed class SeenNumbers
{
    /// <summary>How many of the latest numbers keep their fingerprints (a crash repeats only the last few).</summary>
    public const int PrintWindow = 256;

    [Id(0)] public int Floor { get; set; }
    [Id(1)] public HashSet<int> Above { get; set; } = new();
    [Id(2)] public Dictionary<int, List<string>> Prints { get; set; } = new();

    public bool Contains(int id) => id < Floor || Above.Contains(id);

    public void Add(int id)
    {
        if (id < Floor) return;
        Above.Add(id);
        while (Above.Remove(Floor)) Floor++;
    }

    public void Remove(int id) => Above.Remove(id);

    /// <summary>
    /// True when a record with this fingerprint was taken under <paramref name="id"/>; also true when the number
    /// was taken before its fingerprints were kept (it cannot be told apart, so it counts as a resend).
    /// </summary>
    public bool IsResend(int id, string print) => !Prints.TryGetValue(id, out var prints) || prints.Contains(print);

    public void Remember(int id, string print)
    {
        if (!Prints.TryGetValue(id, out var prints)) Prints[id] = prints = new List<string>(1);
        if (!prints.Contains(print)) prints.Add(print);
        // One number comes in at a time, so at most one (the oldest) goes.
        while (Prints.Count > PrintWindow) Prints.Remove(Prints.Keys.Min());
    }

    /// <summary>A short fingerprint of a record's text.</summary>
    public static string Fingerprint(string message) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(message)).AsSpan(0, 12));
}

[GenerateSerializer]
public sealed class IntakeState
{
    [Id(0)] public Dictionary<string, SeenNumbers> Kinds { get; set; } = new();
}

public sealed class AnalyticsIntakeGrain(
    [PersistentState("intake", AnalyticsSetup.StorageName)] IPersistentState<IntakeState> state,
    IAnalyticsSink sink,
    ILogger<AnalyticsIntakeGrain> log) : Grain, IAnalyticsIntakeGrain
{
    public async Task<IntakeOutcome> Accept(string kind, int apiId, string message)
    {
        if (!state.State.Kinds.TryGetValue(kind, out var seen)) state.State.Kinds[kind] = seen = new SeenNumbers();
        string print = SeenNumbers.Fingerprint(message);
        bool clash = seen.Contains(apiId);
        if (clash)
        {
            if (seen.IsResend(apiId, print)) return IntakeOutcome.Duplicate;
            log.LogWarning("Analytics: a {Kind} record came under running number {ApiId}, which this device used before for a different record; both are kept",
                kind, apiId);
        }

        // Stored first, marked second: a failed store is not marked, so the device's resend is taken.
        await sink.AppendAsync(new AnalyticsRecord(kind, this.GetPrimaryKeyString(), apiId, message));
        seen.Add(apiId);
        seen.Remember(apiId, print);
        try
        {
            await state.WriteStateAsync();
        }
        catch (Exception ex)
        {
            // The record is stored; the mark stays in memory and is written with the next record.
            log.LogWarning(ex, "Intake marks of a device not written; the record itself is stored");
        }
        return clash ? IntakeOutcome.Clash : IntakeOutcome.Stored;
    }
}
