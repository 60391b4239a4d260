using System.Security.Cryptography;
using Roost.Platform.Services;
using Roost.Server.Api;
using Roost.Server.Hosting;

namespace Roost.Server.Players;

/// <summary>
/// A login id (a device id) and its account. Knowing a login id is not enough to log in: the device that made
/// the account sent a secret of its own making with that first login (it keeps the secret with its
/// credentials), and every later login by that id must show the same secret. Only its hash is stored.
/// </summary>
public sealed class LoginGrain : Grain, ILoginGrain
{
    private readonly IPersistentState<LoginState> _state;
    private readonly ILogger<LoginGrain> _log;
    private readonly TimeProvider _clock;

    public LoginGrain([PersistentState("login", DurableState.StorageName)] IPersistentState<LoginState> state,
                      ILogger<LoginGrain> log, TimeProvider clock)
    {
        _state = state;
        _log = log;
        _clock = clock;
    }

    public async Task<GrainResult<LoginOutcome>> Login(string secret, bool createAccount)
    {
        if (secret is null || secret.Length < Limits.MinLoginSecretLength || secret.Length > Limits.MaxLoginSecretLength)
            return GrainResult<LoginOutcome>.Fail(PlayerDataErrorCode.NotAuthenticated, "A login by id needs the device's login secret");
        byte[] hash = Ids.HashSecret(secret);
        if (_state.RecordExists)
        {
            byte[] stored;
            try { stored = Convert.FromHexString(_state.State.SecretHash); }
            catch (FormatException) { stored = Array.Empty<byte>(); }
            if (!CryptographicOperations.FixedTimeEquals(stored, hash)) return NoMatch();
            return GrainResult<LoginOutcome>.Ok(new LoginOutcome(_state.State.PlayerId, false));
        }
        // An unknown id answers as a wrong secret does, so that nobody learns which ids have accounts.
        if (!createAccount) return NoMatch();

        // The player's record first: should this grain's write then fail, an account nobody reaches is left,
        // never a login id without its account.
        string playerId = Ids.NewPlayerId();
        var created = await GrainFactory.GetGrain<IPlayerGrain>(playerId).Create(null);
        if (!created.IsOk) return GrainResult<LoginOutcome>.Fail((PlayerDataErrorCode)created.Code, created.Message);
        _state.State = new LoginState { PlayerId = playerId, SecretHash = Convert.ToHexString(hash), Created = _clock.GetUtcNow().UtcDateTime };
        if (await DurableState.TryWrite(_state, () => _state.State = new LoginState(), this.GetGrainId(), DeactivateOnIdle, _log) is { } error)
            return DurableState.Failed<LoginOutcome>(error);
        return GrainResult<LoginOutcome>.Ok(new LoginOutcome(playerId, true));
    }

    private static GrainResult<LoginOutcome> NoMatch() =>
        GrainResult<LoginOutcome>.Fail(PlayerDataErrorCode.NotAuthenticated, "The login id and its secret do not match an account");

    public Task<string?> PeekPlayerId() => Task.FromResult(_state.RecordExists ? _state.State.PlayerId : null);
}

public sealed class SocialLinkGrain : Grain, ISocialLinkGrain
{
    private readonly IPersistentState<SocialLinkState> _state;
    private readonly ILogger<SocialLinkGrain> _log;

    public SocialLinkGrain([PersistentState("social", DurableState.StorageName)] IPersistentState<SocialLinkState> state,
                           ILogger<SocialLinkGrain> log)
    {
        _state = state;
        _log = log;
    }

    public Task<string?> GetPlayerId() => Task.FromResult(_state.RecordExists ? _state.State.PlayerId : null);

    public async Task<GrainResult<bool>> Claim(string playerId)
    {
        if (_state.RecordExists)
            return _state.State.PlayerId == playerId
                ? GrainResult<bool>.Ok(true)
                : GrainResult<bool>.Fail(PlayerDataErrorCode.AccountAlreadyLinked, "The social account is already linked to another account");
        _state.State = new SocialLinkState { PlayerId = playerId };
        if (await DurableState.TryWrite(_state, () => _state.State = new SocialLinkState(), this.GetGrainId(), DeactivateOnIdle, _log) is { } error)
            return DurableState.Failed<bool>(error);
        return GrainResult<bool>.Ok(true);
    }
}

/// <summary>
/// Asks the social network who an access token belongs to: the social user id, or null for a token that is
/// forged, expired or not the network's. The server has no social network of its own; a deployment that links
/// social accounts registers the network's check. Without one every social token is refused.
/// </summary>
public interface ISocialTokenVerifier
{
    Task<string?> VerifyAsync(string accessToken, CancellationToken cancellationToken);
}

public sealed class NoSocialNetwork : ISocialTokenVerifier
{
    public Task<string?> VerifyAsync(string accessToken, CancellationToken cancellationToken) => Task.FromResult<string?>(null);
}
