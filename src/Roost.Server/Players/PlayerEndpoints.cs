/*
 * Maps the player HTTP routes to handlers that check a request's form, call the grains and build
 * the wire answer. The handlers run inside Http.Run and report a refusal by throwing ApiException
 * or through Unwrap on a grain's result. The two logins find or make an account, record the login
 * on its player grain and finish in Answer, which issues the session ticket. The handlers that
 * change an account take its id from Http.Player, not from the body. The social handlers pass the
 * access token through SocialUser before they use a social id.
 */
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;
using Roost.Server.Api;
using Roost.Server.Hosting;

namespace Roost.Server.Players;

/// <summary>Logins, social links, user data, display name, avatar and statistics.</summary>
public static class PlayerEndpoints
{
    /// <summary>
    /// The lambdas' parameters are filled by the framework, the grain factory and other services
    /// from the container; the handlers read the body themselves through Http.Body. User data has
    /// one path, split by method: POST writes, GET reads.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPost(WirePaths.LoginCustom, (HttpContext c, IGrainFactory g, SessionTokens t) => Http.Run(c, () => LoginCustom(c, g, t)));
        app.MapPost(WirePaths.LoginSocial, (HttpContext c, IGrainFactory g, SessionTokens t, ISocialTokenVerifier v) => Http.Run(c, () => LoginSocial(c, g, t, v)));
        app.MapPost(WirePaths.LinkSocial, (HttpContext c, IGrainFactory g, ISocialTokenVerifier v) => Http.Run(c, () => LinkSocial(c, g, v)));
        app.MapPost(WirePaths.CheckSocial, (HttpContext c, IGrainFactory g, ISocialTokenVerifier v) => Http.Run(c, () => CheckSocial(c, g, v)));
        app.MapPost(WirePaths.UserData, (HttpContext c, IGrainFactory g) => Http.Run(c, () => UpdateUserData(c, g)));
        app.MapGet(WirePaths.UserData, (HttpContext c, IGrainFactory g, IPlayerStore s) => Http.Run(c, () => GetUserData(c, g, s)));
        app.MapPost(WirePaths.DisplayName, (HttpContext c, IGrainFactory g) => Http.Run(c, () => SetDisplayName(c, g)));
        app.MapPost(WirePaths.AvatarUrl, (HttpContext c, IGrainFactory g) => Http.Run(c, () => SetAvatarUrl(c, g)));
        app.MapPost(WirePaths.Statistics, (HttpContext c, IGrainFactory g, ServerSettings s) => Http.Run(c, () => UpdateStatistics(c, g, s)));
    }

    /// <summary>
    /// Two grains must agree before a ticket exists: the login grain matches the secret and names
    /// the account, then the player grain records the login.
    /// </summary>
    private static async Task<object> LoginCustom(HttpContext context, IGrainFactory grains, SessionTokens tokens)
    {
        var request = await Http.Body<CustomLoginRequest>(context);
        if (!Ids.IsCustomId(request.CustomId))
            throw ApiException.Invalid($"The login id is 1 to {Ids.MaxCustomIdLength} printable characters without spaces");
        // A missing header reads as an empty string here, not null; the length limits are applied
        // in LoginGrain.Login.
        string secret = context.Request.Headers[WirePaths.LoginSecretHeader].ToString();
        var outcome = (await grains.GetGrain<ILoginGrain>(Ids.LoginKey(request.CustomId)).Login(secret, request.CreateAccount)).Unwrap();
        // This can still refuse after the secret matched, since an account linked to a social one
        // takes no login by id. It therefore has to stay ahead of Answer.
        var previous = (await grains.GetGrain<IPlayerGrain>(outcome.PlayerId).RecordLogin(byLoginId: true)).Unwrap();
        return Answer(tokens, outcome.PlayerId, outcome.NewlyCreated, previous);
    }

    /// <summary>
    /// Issues the ticket as it builds the answer, so call it last, once nothing can refuse the
    /// login any more.
    /// </summary>
    private static LoginResponse Answer(SessionTokens tokens, string playerId, bool created, DateTime? previous) =>
        new() { PlayerId = playerId, NewlyCreated = created, SessionTicket = tokens.Issue(playerId), LastLoginTime = previous };

    /// <summary>
    /// Turns an access token into the social user id or throws, so callers never hold a null id.
    /// The length is checked before the verifier is asked, and a client that disconnects cancels
    /// the check. With NoSocialNetwork registered, the verifier's null ends here as an invalid
    /// token.
    /// </summary>
    private static async Task<string> SocialUser(HttpContext context, ISocialTokenVerifier verifier, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > Limits.MaxTokenLength)
            throw new ApiException(PlayerDataErrorCode.InvalidSocialToken, "The social access token is missing or too long");
        return await verifier.VerifyAsync(token, context.RequestAborted)
               ?? throw new ApiException(PlayerDataErrorCode.InvalidSocialToken, "The social access token is not valid");
    }

    /// <summary>
    /// Logs in by social account alone, without a login id or secret: the verified token is the
    /// proof, and the link grain tells which player it belongs to.
    /// </summary>
    private static async Task<object> LoginSocial(HttpContext context, IGrainFactory grains, SessionTokens tokens, ISocialTokenVerifier verifier)
    {
        var request = await Http.Body<SocialLoginRequest>(context);
        if (!Ids.IsName(request.TitleId, Limits.MaxStoreNameLength)) throw ApiException.Invalid("The title id is missing or malformed");
        string socialId = await SocialUser(context, verifier, request.AccessToken);
        var link = grains.GetGrain<ISocialLinkGrain>(Ids.SocialKey(socialId));
        string? playerId = await link.GetPlayerId();
        bool created = false;
        if (playerId is null)
        {
            // The token is already verified at this point, so the caller may learn plainly that no
            // account is linked.
            if (!request.CreateAccount) throw ApiException.NotFound("No account is linked to this social account");
            // The link is kept on both sides: Create gives the new player the social id, then
            // Claim gives the social id its player. Claim comes second so that the link never
            // names a player who was not created. If another login has claimed the social account
            // since the lookup above, Claim refuses and no ticket is issued.
            playerId = Ids.NewPlayerId();
            (await grains.GetGrain<IPlayerGrain>(playerId).Create(socialId)).Unwrap();
            (await link.Claim(playerId)).Unwrap();
            created = true;
        }
        // False here, because the refusal of social-linked accounts applies to logins by id.
        var previous = (await grains.GetGrain<IPlayerGrain>(playerId).RecordLogin(byLoginId: false)).Unwrap();
        return Answer(tokens, playerId, created, previous);
    }

    /// <summary>
    /// Links the caller's account to a social one by writing both sides, first the social link
    /// grain, then the player.
    /// </summary>
    private static async Task<object> LinkSocial(HttpContext context, IGrainFactory grains, ISocialTokenVerifier verifier)
    {
        string me = Http.Player(context);
        var request = await Http.Body<LinkSocialRequest>(context);
        string socialId = await SocialUser(context, verifier, request.AccessToken);
        var player = grains.GetGrain<IPlayerGrain>(me);
        string? current = await player.GetSocialUserId();
        // Checked before Claim, so that a player who already has one social account does not take
        // hold of a second. The same social id passes: Claim answers Ok to the player who holds
        // it, so a request repeated after LinkSocial failed gets through to that step again.
        if (current is not null && current != socialId)
            throw new ApiException(PlayerDataErrorCode.AccountAlreadyLinked, "This account is already linked to another social account");
        (await grains.GetGrain<ISocialLinkGrain>(Ids.SocialKey(socialId)).Claim(me)).Unwrap();
        (await player.LinkSocial(socialId)).Unwrap();
        return new OkResponse();
    }

    /// <summary>
    /// Tells whether the account behind a login id is linked to the token's social user. It issues
    /// no ticket and records no login.
    /// </summary>
    private static async Task<object> CheckSocial(HttpContext context, IGrainFactory grains, ISocialTokenVerifier verifier)
    {
        var request = await Http.Body<CheckSocialRequest>(context);
        if (!Ids.IsCustomId(request.CustomId)) throw ApiException.Invalid("The login id is malformed");
        string socialId = await SocialUser(context, verifier, request.AccessToken);
        string? playerId = await grains.GetGrain<ILoginGrain>(Ids.LoginKey(request.CustomId)).PeekPlayerId();
        // The await applies before the comparison, so the ids are compared, not the task. An
        // unknown login id and an account without this social link both answer false.
        bool linked = playerId is not null && await grains.GetGrain<IPlayerGrain>(playerId).GetSocialUserId() == socialId;
        return new CheckSocialResponse { Linked = linked };
    }

    private static async Task<object> UpdateUserData(HttpContext context, IGrainFactory grains)
    {
        string me = Http.Player(context);
        var request = await Http.Body<UpdateUserDataRequest>(context);
        // Only a missing map is refused here; an empty one goes on to the grain. The one
        // permission in the request goes along with all its records.
        if (request.Data is null) throw ApiException.Invalid("Nothing to update");
        uint version = (await grains.GetGrain<IPlayerGrain>(me).UpdateUserData(request.Data, request.Permission)).Unwrap();
        return new UpdateUserDataResponse { DataVersion = version };
    }

    /// <summary>
    /// Reads the caller's own records or another player's; the grain decides from asOwner which of
    /// them are visible.
    /// </summary>
    private static async Task<object> GetUserData(HttpContext context, IGrainFactory grains, IPlayerStore store)
    {
        string me = Http.Player(context);
        // A missing parameter reads as an empty string, which means the caller's own records.
        string playerId = context.Request.Query["playerId"].ToString();
        if (playerId.Length == 0) playerId = me;
        else if (!Ids.IsPlayerId(playerId)) throw ApiException.Invalid("A player id is 16 hex digits");
        // Null stands for no keys parameter at all and differs from an empty array, which a
        // parameter without names gives. Empty entries are dropped: "a,,b" asks for a and b.
        string[]? keys = null;
        if (context.Request.Query.TryGetValue("keys", out var keyText))
        {
            keys = keyText.ToString().Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (keys.Length > Limits.MaxKeysPerPlayer || keys.Any(k => !Ids.IsName(k, Limits.MaxKeyLength)))
                throw ApiException.Invalid("The keys are a comma-separated list of record names");
        }
        // Another player's grain is woken only for a player who exists: ids made up by the caller cost one key lookup.
        if (playerId != me && !await store.Exists(playerId)) throw ApiException.NotFound("No such player");
        // Ownership comes from comparing the ids, so callers who name their own id in the query
        // still read as the owner.
        var view = (await grains.GetGrain<IPlayerGrain>(playerId).GetUserData(asOwner: playerId == me, keys)).Unwrap();
        return new UserDataResponse
        {
            PlayerId = view.PlayerId,
            DataVersion = view.DataVersion,
            Data = view.Data.ToDictionary(p => p.Key, p => new UserDataRecordWire { Value = p.Value.Value, Permission = p.Value.Permission, LastUpdated = p.Value.LastUpdated }),
        };
    }

    /// <summary>
    /// Answers with the name the grain returns, which is the one to show, rather than echoing the
    /// request.
    /// </summary>
    private static async Task<object> SetDisplayName(HttpContext context, IGrainFactory grains)
    {
        string me = Http.Player(context);
        var request = await Http.Body<DisplayNameRequest>(context);
        string name = (await grains.GetGrain<IPlayerGrain>(me).SetDisplayName(request.DisplayName)).Unwrap();
        return new DisplayNameResponse { DisplayName = name };
    }

    /// <summary>
    /// The address is passed on unchecked by this handler; accepting or refusing it is up to the
    /// grain.
    /// </summary>
    private static async Task<object> SetAvatarUrl(HttpContext context, IGrainFactory grains)
    {
        string me = Http.Player(context);
        var request = await Http.Body<AvatarUrlRequest>(context);
        (await grains.GetGrain<IPlayerGrain>(me).SetAvatarUrl(request.AvatarUrl)).Unwrap();
        return new OkResponse();
    }

    /// <summary>
    /// Checks the count and the names here, and leaves each value's range and growth to the grain.
    /// </summary>
    private static async Task<object> UpdateStatistics(HttpContext context, IGrainFactory grains, ServerSettings settings)
    {
        string me = Http.Player(context);
        var request = await Http.Body<StatisticsRequest>(context);
        // The pattern refuses a missing list as well as an empty one.
        if (request.Statistics is not { Count: > 0 }) throw ApiException.Invalid("No statistics given");
        if (request.Statistics.Count > Limits.MaxStatisticsPerUpdate) throw ApiException.Invalid($"At most {Limits.MaxStatisticsPerUpdate} statistics per update");
        // All names are checked before the grain is called, so one unknown name or null entry
        // refuses the whole request with nothing written. It also lets the conversion below read
        // the entries without null checks.
        foreach (var s in request.Statistics)
            if (s is null || !settings.IsStatistic(s.StatisticName)) throw ApiException.Invalid("Unknown statistic: " + Printable(s?.StatisticName));
        var updates = request.Statistics.Select(s => new StatisticValue(s.StatisticName, s.Value)).ToList();
        (await grains.GetGrain<IPlayerGrain>(me).UpdateStatistics(updates)).Unwrap();
        return new OkResponse();
    }

    /// <summary>A name from a request, cut short and without control characters, for an error text.</summary>
    public static string Printable(string? text) =>
        text is null ? "(none)" : new string(text.Take(Limits.MaxStatisticNameLength).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
