/*
 * Checks that queued records, their running numbers and the device identity survive a process that
 * ends without notice. A test starts the SDK, makes records, waits until the saves are on disk,
 * then restarts and compares what comes back. The store file is also read directly, because the
 * copy in memory would not show what a kill leaves behind.
 */
using System.Text;
using System.Text.Json;
using Roost.Game.Sdk;

namespace Roost.Tests.Sdk;

/// <summary>
/// A kill between two game stops: the process ends without a stop or quit notification, so only what the SDK's
/// store file held at that moment survives (a restart here makes a new engine without quitting the old one).
/// </summary>
public sealed class SdkCrashTests : SdkTestBase
{
    /// <summary>
    /// Reads the file itself rather than asking TavrinData, whose answers could include values not
    /// yet written.
    /// </summary>
    private static Dictionary<string, string?> FileMap() =>
        JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(TavrinData.FilePath, Encoding.UTF8))!;

    /// <summary>
    /// Saves reach the file some time after the call, so a restart or a file read without this wait
    /// could meet an older state. It gives up after ten seconds.
    /// </summary>
    private static void WaitForTheDisk() => TavrinData.WaitForSaves(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Matches on the serialised text, which an envelope restored from the store carries just like
    /// a fresh one.
    /// </summary>
    private static List<DataWrapper> Waiting<T>() where T : DwhMessage =>
        DWHLog.WaitingQueue.ToListInstance().Where(w => w.Data.Contains(KindMark<T>(), StringComparison.Ordinal)).ToList();

    // Each kind's body has a member no other kind has.
    private static string KindMark<T>() => typeof(T) == typeof(DwhLevelLog) ? "\"difficulty\"" : "\"sessionTime\"";

    private static int ApiIdOf(DataWrapper w) => JsonDocument.Parse(w.Data).RootElement.GetProperty("apiId").GetInt32();

    [Fact]
    public void A_record_queued_just_before_a_kill_is_there_after_it_and_its_running_number_is_never_handed_out_again()
    {
        StartSdk();
        DWHLog.Log.LevelLog(3, 30, 0, "normal", LevelStatus.Fail);
        DWHLog.Log.SessionLog(3, 40, "gameplay");
        var level = Assert.Single(Waiting<DwhLevelLog>());
        var session = Assert.Single(Waiting<DwhSessionLog>());
        WaitForTheDisk();

        Restart();
        StartSdk();
        Assert.Contains(DWHLog.WaitingQueue.ToListInstance(), w => w.Data == level.Data);
        Assert.Contains(DWHLog.WaitingQueue.ToListInstance(), w => w.Data == session.Data);

        DWHLog.Log.LevelLog(4, 30, 0, "normal", LevelStatus.Fail);
        DWHLog.Log.SessionLog(4, 40, "gameplay");
        // If the record before the kill had number 7, the new one must get 8: reusing 7 or
        // skipping a number would both fail. Sorting makes the place in the queue irrelevant.
        Assert.Equal([ApiIdOf(level), ApiIdOf(level) + 1], Waiting<DwhLevelLog>().Select(ApiIdOf).Order());
        Assert.Equal([ApiIdOf(session), ApiIdOf(session) + 1], Waiting<DwhSessionLog>().Select(ApiIdOf).Order());
    }

    [Fact]
    public void A_running_number_reaches_the_collector_only_once_the_store_file_holds_it()
    {
        var seen = new List<(int apiId, int counterOnDisk)>();
        // Reads the file at the moment of delivery, which is what the rule is about. A missing
        // counter becomes -1, so it fails the comparison below, and returning true marks the
        // message as taken.
        DWHLog.Collector = m =>
        {
            if (m is not LevelLogMessage) return true;
            var map = FileMap();
            int onDisk = map.TryGetValue(nameof(DwhLevelLog) + "app_id", out var text) && text is not null ? int.Parse(text) : -1;
            lock (seen) seen.Add((m.ApiId, onDisk));
            return true;
        };
        StartSdk();
        for (int level = 1; level <= 3; level++) DWHLog.Log.LevelLog(level, 30, 0, "normal", LevelStatus.Pass);
        _ = DWHLog.Log;
        Assert.True(FramesUntil(() => { lock (seen) return seen.Count == 3; }));
        // The stored counter must be strictly higher: when number 4 goes out the file has to hold
        // at least 5, or a restart from it could hand out 4 again.
        lock (seen) Assert.All(seen, s => Assert.True(s.counterOnDisk > s.apiId, $"number {s.apiId} went out while the file held {s.counterOnDisk}"));
    }

    [Fact]
    public void The_sdk_identity_is_on_disk_as_soon_as_it_is_made_so_a_first_run_killed_early_is_the_same_device_afterwards()
    {
        StartSdk();
        string device = TavrinInfoUtils.DeviceId;
        var firstDate = TavrinInfoUtils.FirstLogInDateTime;
        WaitForTheDisk();
        Assert.Contains(TavrinInfoUtils.DeviceIdKey, FileMap().Where(p => p.Value is not null).Select(p => p.Key));
        // The first day's retention record goes to the disk with the day it reports.
        Assert.True(FramesUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(w => w.message is DwhRetentionLog)));
        WaitForTheDisk();

        Restart();
        StartSdk();
        Assert.Equal((device, firstDate), (TavrinInfoUtils.DeviceId, TavrinInfoUtils.FirstLogInDateTime));
        // The day reported in the first run was stored, so the second start sees no change and
        // queues no further retention record.
        Assert.False(RetentionCounter.RetentionChanged);
        Assert.Single(DWHLog.WaitingQueue.ToListInstance(), w => w.Data.Contains("\"localDate\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_name_the_sdk_reports_is_the_kind_of_computer_never_the_machines_own_name()
    {
        StartSdk();
        Assert.NotEqual(Environment.MachineName.ToLowerInvariant(), TavrinInfoUtils.DeviceName);
        // The request body carries the device name too, so it is searched as well as the property.
        Assert.DoesNotContain(Environment.MachineName.ToLowerInvariant(), JsonSerializer.Serialize(SendConfig.Build()), StringComparison.Ordinal);
    }
}
