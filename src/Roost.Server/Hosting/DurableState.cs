using Roost.Platform.Services;
using Roost.Server.Api;

namespace Roost.Server.Hosting;

/// <summary>
/// Writing a grain's state so that a failed write leaves nothing behind: the grain's own change is undone,
/// the state is read again from storage (the write may have reached it before the failure), and when even
/// that fails the grain is let go so that its next call starts from storage. The caller is told the write
/// failed; nothing is acknowledged that was not stored.
/// </summary>
public static class DurableState
{
    public const string StorageName = "roost";

    public static async Task<PlayerDataError?> TryWrite<T>(IPersistentState<T> state, Action undo, GrainId grain, Action letGo, ILogger log)
    {
        try
        {
            await state.WriteStateAsync();
            return null;
        }
        catch (Exception ex)
        {
            undo();
            log.LogWarning(ex, "State write of {Grain} failed; the change was undone", grain);
            try { await state.ReadStateAsync(); }
            catch (Exception readEx)
            {
                log.LogWarning(readEx, "Reading {Grain} again failed; it starts over at its next call", grain);
                letGo();
            }
            return new PlayerDataError(PlayerDataOperation.UpdateUserData, PlayerDataErrorCode.ServiceUnavailable,
                                       "The change could not be stored; try again");
        }
    }

    public static GrainResult<T> Failed<T>(PlayerDataError error) => GrainResult<T>.Fail(error.Code, error.ErrorMessage);
}
