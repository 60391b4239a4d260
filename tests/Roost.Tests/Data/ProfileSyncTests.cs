using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform.Storage;

namespace Roost.Tests.Data;

/// <summary>
/// The profile's setters leave their writes in the store's log (no checkpoint per write); the pause and
/// the quit fold the log back into the main file. What the main file holds is read from a copy of it
/// alone, as a power cut that lost the log would leave it.
/// </summary>
public sealed class ProfileSyncTests : ProfileTestBase
{
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "roost-tests", Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_scratch, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }

    private (int Coin, int Gem, int Level, int Iq, int Pointer) MainFileAlone()
    {
        Directory.CreateDirectory(_scratch);
        var copy = Path.Combine(_scratch, Guid.NewGuid().ToString("N") + ".db");
        File.Copy(DeviceStore.Current.FilePath, copy);
        using var store = KeyValueStore.Open(copy);
        return (store.GetInt(StringHelper.COIN, -1), store.GetInt(StringHelper.GEM, -1), store.GetInt(StringHelper.CURRENT_LEVEL, -1),
            store.GetInt(StringHelper.IQ_SCORE, -1), store.GetInt(StringHelper.CLAIM_REWARD_LEVEL, -1));
    }

    private static void WriteAWin()
    {
        UseProfile.CurrentLevel = 12;
        UseProfile.CurrentLevelPlay = 12;
        UseProfile.IQScore = 340;
        DeviceStore.Current.Batch(() =>
        {
            UseProfile.Coin = 6100;
            UseProfile.Gem = 21;
            UseProfile.ClaimRewardLevel = 12;
        });
        UseProfile.OnSound = false;
        UseProfile.NamePlayer = "Wren";
    }

    [Fact]
    public void The_setters_a_win_touches_make_no_checkpoint_and_leave_the_values_in_the_log()
    {
        DeviceStore.Sync();
        int before = DeviceStore.Current.CheckpointCount;

        WriteAWin();

        Assert.Equal(before, DeviceStore.Current.CheckpointCount);
        Assert.True(DeviceStore.Current.HasUnsyncedWrites);
        Assert.Equal((-1, -1, -1, -1, -1), MainFileAlone());
        Assert.Equal((6100, 21, 12, 340, 12), (UseProfile.Coin, UseProfile.Gem, UseProfile.CurrentLevel, UseProfile.IQScore, UseProfile.ClaimRewardLevel));
    }

    [Fact]
    public void The_pause_folds_the_log_back_into_the_main_file()
    {
        WriteAWin();
        int before = DeviceStore.Current.CheckpointCount;

        Host.Engine.SetPaused(true);

        Assert.Equal(before + 1, DeviceStore.Current.CheckpointCount);
        Assert.False(DeviceStore.Current.HasUnsyncedWrites);
        Assert.Equal((6100, 21, 12, 340, 12), MainFileAlone());

        // Coming back is no sync; the next pause is.
        Host.Engine.SetPaused(false);
        UseProfile.Coin = 6200;
        Assert.Equal(before + 1, DeviceStore.Current.CheckpointCount);
        Host.Engine.SetPaused(true);
        Assert.Equal(6200, MainFileAlone().Coin);
    }

    [Fact]
    public void The_quit_folds_the_log_back_into_the_main_file()
    {
        WriteAWin();
        int before = DeviceStore.Current.CheckpointCount;

        Host.Engine.Quit();

        Assert.Equal(before + 1, DeviceStore.Current.CheckpointCount);
        Assert.Equal((6100, 21, 12, 340, 12), MainFileAlone());
    }
}
