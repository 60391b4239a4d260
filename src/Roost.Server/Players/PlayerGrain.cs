using Roost.Platform.Services;
using Roost.Server.Api;
using Roost.Server.Hosting;
using Roost.Server.Leaderboards;

namespace Roost.Server.Players;

public sealed class PlayerGrain : Grain, IPlayerGrain
{
    private readonly IPersistentState<PlayerState> _state;
    private readonly ILogger<PlayerGrain> _log;
    private readonly TimeProvider _clock;

    public PlayerGrain([PersistentState("player", DurableState.StorageName)] IPersistentState<PlayerState> state,
                       ILogger<PlayerGrain> log, TimeProvider clock)
    {
        _state = state;
        _log = log;
        _clock = clock;
    }

    private PlayerState S => _state.State;
    private bool Exists => _state.RecordExists;
    private string PlayerId => this.GetPrimaryKeyString();
    private DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The leaderboards keep their rows in memory and store them a moment later; should a silo have stopped
        // in between, a player's values are in the player's own record and go back on the board here.
        if (Exists && S.Statistics.Count > 0)
        {
            foreach (var (name, value) in S.Statistics)
            {
                try { await GrainFactory.GetGrain<ILeaderboardGrain>(name).Submit(PlayerId, value); }
                catch (Exception ex) { _log.LogWarning(ex, "Putting {Player} back on {Board} failed", PlayerId, name); }
            }
        }
    }

    private Task<PlayerDataError?> Write(Action undo) =>
        DurableState.TryWrite(_state, undo, this.GetGrainId(), DeactivateOnIdle, _log);

    private static GrainResult<T> NoSuchPlayer<T>() => GrainResult<T>.Fail(PlayerDataErrorCode.AccountNotFound, "No such player");

    public async Task<GrainResult<bool>> Create(string? socialUserId)
    {
        if (Exists) return GrainResult<bool>.Ok(false);
        _state.State = new PlayerState { Created = Now, SocialUserId = socialUserId };
        if (await Write(() => _state.State = new PlayerState()) is { } error) return DurableState.Failed<bool>(error);
        return GrainResult<bool>.Ok(true);
    }

    public async Task<GrainResult<DateTime?>> RecordLogin(bool byLoginId)
    {
        if (!Exists) return NoSuchPlayer<DateTime?>();
        if (byLoginId && S.SocialUserId is not null)
            return GrainResult<DateTime?>.Fail(PlayerDataErrorCode.SocialSignInRequired, "This account is linked to a social account; sign in with it");
        var previous = S.LastLogin;
        S.LastLogin = Now;
        if (await Write(() => S.LastLogin = previous) is { } error) return DurableState.Failed<DateTime?>(error);
        return GrainResult<DateTime?>.Ok(previous);
    }

    public async Task<GrainResult<uint>> UpdateUserData(Dictionary<string, string?> data, int permission)
    {
        if (!Exists) return NoSuchPlayer<uint>();
        if (data is null || data.Count == 0) return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, "Nothing to update");
        if (data.Count > Limits.MaxKeysPerUpdate)
            return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, $"At most {Limits.MaxKeysPerUpdate} keys per update");
        if (permission is not (0 or 1)) return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, "The permission is 0 (private) or 1 (public)");
        long total = 0;
        int keys = S.Data.Count;
        foreach (var (key, value) in data)
        {
            if (!Ids.IsName(key, Limits.MaxKeyLength))
                return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, $"A key is 1 to {Limits.MaxKeyLength} letters, digits, '_', '-' or '.'");
            if (value is { Length: > Limits.MaxValueLength })
                return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, $"A value has at most {Limits.MaxValueLength} characters");
            bool had = S.Data.ContainsKey(key);
            if (value is not null && !had) keys++;
            if (value is null && had) keys--;
        }
        foreach (var (key, record) in S.Data)
            if (!data.ContainsKey(key)) total += record.Value.Length;
        foreach (var value in data.Values) total += value?.Length ?? 0;
        if (keys > Limits.MaxKeysPerPlayer)
            return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, $"A player has at most {Limits.MaxKeysPerPlayer} keys");
        if (total > Limits.MaxPlayerDataLength)
            return GrainResult<uint>.Fail(PlayerDataErrorCode.InvalidParams, $"A player's values have at most {Limits.MaxPlayerDataLength} characters together");

        var before = new Dictionary<string, StoredRecord?>(data.Count, StringComparer.Ordinal);
        foreach (var key in data.Keys) before[key] = S.Data.GetValueOrDefault(key);
        uint version = S.DataVersion;
        var now = Now;
        foreach (var (key, value) in data)
        {
            if (value is null) S.Data.Remove(key);
            else S.Data[key] = new StoredRecord { Value = value, Permission = permission, LastUpdated = now };
        }
        S.DataVersion = version + 1;
        var error = await Write(() =>
        {
            foreach (var (key, old) in before)
            {
                if (old is null) S.Data.Remove(key);
                else S.Data[key] = old;
            }
            S.DataVersion = version;
        });
        return error is null ? GrainResult<uint>.Ok(S.DataVersion) : DurableState.Failed<uint>(error);
    }

    public Task<GrainResult<UserDataView>> GetUserData(bool asOwner, string[]? keys)
    {
        if (!Exists) return Task.FromResult(NoSuchPlayer<UserDataView>());
        var result = new Dictionary<string, RecordView>(StringComparer.Ordinal);
        foreach (var (key, record) in S.Data)
        {
            if (keys is not null && Array.IndexOf(keys, key) < 0) continue;
            if (!asOwner && record.Permission != (int)UserDataPermission.Public) continue;
            result[key] = new RecordView(record.Value, record.Permission, record.LastUpdated);
        }
        return Task.FromResult(GrainResult<UserDataView>.Ok(new UserDataView(PlayerId, S.DataVersion, result)));
    }

    public async Task<GrainResult<string>> SetDisplayName(string displayName)
    {
        if (!Exists) return NoSuchPlayer<string>();
        if (displayName is null || displayName.Length > Limits.MaxDisplayNameLength || displayName.Any(char.IsControl))
            return GrainResult<string>.Fail(PlayerDataErrorCode.InvalidParams, $"A display name has at most {Limits.MaxDisplayNameLength} characters and no control characters");
        var old = S.DisplayName;
        S.DisplayName = displayName;
        if (await Write(() => S.DisplayName = old) is { } error) return DurableState.Failed<string>(error);
        return GrainResult<string>.Ok(displayName);
    }

    public async Task<GrainResult<bool>> SetAvatarUrl(string avatarUrl)
    {
        if (!Exists) return NoSuchPlayer<bool>();
        avatarUrl ??= "";
        if (avatarUrl.Length > Limits.MaxAvatarUrlLength ||
            (avatarUrl.Length > 0 && !(Uri.TryCreate(avatarUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))))
            return GrainResult<bool>.Fail(PlayerDataErrorCode.InvalidParams, $"An avatar address is empty or an http(s) address of at most {Limits.MaxAvatarUrlLength} characters");
        var old = S.AvatarUrl;
        S.AvatarUrl = avatarUrl;
        if (await Write(() => S.AvatarUrl = old) is { } error) return DurableState.Failed<bool>(error);
        return GrainResult<bool>.Ok(true);
    }

    public async Task<GrainResult<bool>> UpdateStatistics(List<StatisticValue> updates)
    {
        if (!Exists) return NoSuchPlayer<bool>();
        var before = new Dictionary<string, int?>(StringComparer.Ordinal);
        foreach (var u in updates) before[u.Name] = S.Statistics.TryGetValue(u.Name, out int v) ? v : null;
        foreach (var u in updates) S.Statistics[u.Name] = u.Value;
        var error = await Write(() =>
        {
            foreach (var (name, old) in before)
            {
                if (old is { } v) S.Statistics[name] = v;
                else S.Statistics.Remove(name);
            }
        });
        if (error is not null) return DurableState.Failed<bool>(error);
        // Stored here first, so the value is kept even if a board cannot store it now: the board gets it again
        // when this record is next loaded.
        foreach (var (name, value) in Latest(updates))
        {
            try { await GrainFactory.GetGrain<ILeaderboardGrain>(name).Submit(PlayerId, value); }
            catch (Exception ex) { _log.LogWarning(ex, "The board {Board} did not store {Player}'s value yet", name, PlayerId); }
        }
        return GrainResult<bool>.Ok(true);
    }

    private static Dictionary<string, int> Latest(List<StatisticValue> updates)
    {
        var latest = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var u in updates) latest[u.Name] = u.Value;
        return latest;
    }

    public Task<ProfileView?> GetProfile() =>
        Task.FromResult(Exists ? new ProfileView(PlayerId, S.DisplayName, S.AvatarUrl, S.CountryCodes.ToList()) : null);

    public async Task<GrainResult<bool>> LinkSocial(string socialUserId)
    {
        if (!Exists) return NoSuchPlayer<bool>();
        if (S.SocialUserId == socialUserId) return GrainResult<bool>.Ok(true);
        if (S.SocialUserId is not null)
            return GrainResult<bool>.Fail(PlayerDataErrorCode.AccountAlreadyLinked, "This account is already linked to another social account");
        S.SocialUserId = socialUserId;
        if (await Write(() => S.SocialUserId = null) is { } error) return DurableState.Failed<bool>(error);
        return GrainResult<bool>.Ok(true);
    }

    public Task<string?> GetSocialUserId() => Task.FromResult(Exists ? S.SocialUserId : null);
}
