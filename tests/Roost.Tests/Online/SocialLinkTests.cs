/*
 * Runs LoginController and its FacebookAndPlayFabManager through linking a social account and
 * switching between accounts, with local services on both sides. The constructor swaps the static
 * overlay delegates for recorders, so a test answers the data question by invoking _choice and
 * finds the player's messages in _notices. A switch test creates account A, starts this device,
 * taps the social login, invokes a choice and steps the host until SwitchDone. It then compares
 * UseProfile, which is the device's state, with the records held by Service. FaultHook on the
 * service either makes a chosen operation fail or records the order of operations.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Social;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

/// <summary>
/// The social sign-in and the account switches end to end against the local social network and the local
/// player-data service: this device ("B") and another device's account ("A") that the social account "alice"
/// is linked to.
/// </summary>
public sealed class SocialLinkTests : CloudTestBase
{
    /// <summary>
    /// Serves both as the login id of account A and as the linkedId that marks a record as
    /// belonging to A.
    /// </summary>
    private const string OtherDeviceId = "a0a0a0a0a0a0a0a01";

    private readonly LocalSocialNetworkService _social;
    private readonly List<(string title, string message)> _notices = new();
    /// <summary>
    /// Stays null until the manager asks whose data to keep. The server action takes the linked
    /// account's data, the local action keeps this device's.
    /// </summary>
    private (Action server, Action local)? _choice;
    /// <summary>
    /// Counts loads of the gameplay scene, which a completed link or switch causes once and a
    /// failed one does not.
    /// </summary>
    private int _reloads;
    private int _linkEvents;

    public SocialLinkTests()
    {
        _social = new LocalSocialNetworkService(Host.DataFolder);
        SocialNetworkServices.Current = _social;
        _social.Initialize(null);
        Host.StepFrames(1);
        // The waiting delegates do nothing here, so no popup is built while the tests step time;
        // Dispose points them at the real boxes again.
        FacebookAndPlayFabManager.Overlay.ShowWaiting = static _ => { };
        FacebookAndPlayFabManager.Overlay.ShowWaitingDefault = static () => { };
        FacebookAndPlayFabManager.Overlay.Hide = static () => { };
        FacebookAndPlayFabManager.Overlay.ForceHide = static () => { };
        FacebookAndPlayFabManager.Overlay.Notice = (title, message) => _notices.Add((title, message));
        FacebookAndPlayFabManager.Overlay.AskDataChoice = (server, local) => _choice = (server, local);
        LoginController.AfterLogin = static () => { };
        // The registered callback only counts, so a reload can be asserted without building the
        // gameplay scene.
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => _reloads++);
        EventDispatcher.RegisterListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, _ => _linkEvents++);
    }

    private static LoginController Login => LoginController.Instance;
    private static FacebookAndPlayFabManager Manager => Login.facebookAndPlayFabManager;

    /// <summary>Signs in to the social network as the player would in its dialog.</summary>
    private void SignInSocial(string name)
    {
        SocialLoginResult? result = null;
        _social.SignIn(new[] { "public_profile", "email" }, r => result = r);
        _social.AnswerSignIn(name);
        // Checks that an answer arrived, not that it was a success; the callers rely on the name
        // given being accepted.
        Assert.True(Host.StepUntil(() => result is not null, 1f));
    }

    /// <summary>Account A of another device, at <paramref name="level"/>, linked to the social account "alice"; then signed out.</summary>
    private string MakeLinkedOtherAccount(int level)
    {
        // Logging in with the other device's id makes A the current account of the service, so the
        // upload and the link below go to A.
        string playerId = LogInDirectly(loginId: OtherDeviceId).PlayerId;
        var record = new PlayerData();
        record.currentLevel = level;
        record.currentLevelPlay = level;
        record.linkedId = OtherDeviceId;
        Upload(DataPlayFab.PLAYER_DATA, record.ToJson());
        SignInSocial("alice");
        bool linked = false;
        // A refused link throws with the error text, so a broken setup shows its cause instead of
        // only a timeout.
        Service.LinkSocialAccount(_social.CurrentAccessToken!, () => linked = true, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => linked, 1f));
        // Leaves no social session behind, so the device under test starts as one that has never
        // signed in.
        _social.SignOut();
        return playerId;
    }

    /// <summary>This device logs in (its own account, first sync) at <paramref name="level"/>.</summary>
    private string StartDevice(int level)
    {
        // Set before Init, because the first sync uploads what the store holds; this is how the
        // device's own cloud record gets its level.
        UseProfile.CurrentLevel = level;
        UseProfile.CurrentLevelPlay = level;
        Login.Init();
        Assert.True(Host.StepUntil(() => !Login.IsLoggingIn, 2f));
        Host.StepFrames(3);
        Assert.True(LoginController.IsConnected);
        return UseProfile.PlayFabId;
    }

    /// <summary>The login suggestion's social button, answered in the dialog with <paramref name="name"/>.</summary>
    private void TapSocialLogin(string name)
    {
        Login.LoginFBHandle();
        // The dialog opens some frames after the tap, and an answer needs a pending sign-in to go
        // to.
        Assert.True(Host.StepUntil(() => _social.IsSignInPending, 1f));
        _social.AnswerSignIn(name);
        // Leaves time for the link request, its answer and a possible scene reload. Afterwards the
        // account is linked, _choice is set or a notice has been recorded.
        Host.Step(1.5f);
    }

    /// <summary>
    /// Looks the record up by player id, so an account that is not logged in can be checked too.
    /// Gives null when the record does not parse.
    /// </summary>
    private PlayerData? CloudRecord(string playerId) =>
        PlayerData.TryParse(Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA), out var r, out _) ? r : null;

    // What the store holds of the main record, leaving out the change counter.
    private static string LocalRecord()
    {
        var record = new PlayerData();
        // A new PlayerData takes its values from the device store. The counter may move during a
        // switch and its rollback, so with it left in, two snapshots of equal data could differ.
        record.version = 0;
        return record.ToJson();
    }

    /// <summary>
    /// A switch performs logins of its own, so both flags must be clear before the outcome is read.
    /// </summary>
    private bool SwitchDone() => !Manager.IsSwitching && !Login.IsLoggingIn;

    public override void Dispose()
    {
        // These delegates are static and outlive the test instance, so later tests in the same
        // process would otherwise still call the recorders of this one.
        FacebookAndPlayFabManager.Overlay.ShowWaiting = static seconds => WaitingBox.Setup().ShowWaiting(seconds);
        FacebookAndPlayFabManager.Overlay.ShowWaitingDefault = static () => WaitingBox.Setup().ShowWaiting(true, "", false, false);
        FacebookAndPlayFabManager.Overlay.Hide = static () => WaitingBox.Current?.HideWaiting();
        FacebookAndPlayFabManager.Overlay.ForceHide = static () => WaitingBox.Current?.ForceHideWaiting();
        FacebookAndPlayFabManager.Overlay.Notice = static (title, message) => ConfirmBox.Setup().AddMessageYes(title, message);
        base.Dispose();
    }

    [Fact]
    public void A_social_account_linked_nowhere_is_linked_and_from_then_on_only_its_token_reaches_the_account()
    {
        string me = StartDevice(4);
        string deviceId = GUtils.GetDeviceId();

        TapSocialLogin("carol");

        Assert.Equal(_social.SignedInUserId, Service.PeekSocialLink(me));
        // Linking does not move the device to another account: the linked id is the device's own
        // id.
        Assert.Equal(deviceId, UseProfile.LinkedId);
        Assert.True(UseProfile.IsLoggedIn);
        Assert.Equal("carol", UseProfile.NamePlayer);
        Assert.StartsWith("https://", UseProfile.AvatarLink);
        // One link event and one reload: a second of either would mean the completion ran twice.
        Assert.Equal((1, 1), (_linkEvents, _reloads));
        Assert.True(GameController.Root.openFeatureBox);
        Assert.Empty(_notices);

        // The login id alone no longer reaches the account; the next run signs in with the social token.
        PlayerDataError? refused = null;
        Service.LoginWithCustomId(deviceId, true, _ => { }, e => refused = e);
        Assert.True(Host.StepUntil(() => refused is not null, 1f));
        Assert.Equal(PlayerDataErrorCode.SocialSignInRequired, refused!.Code);
        // A new service stands for the next run, while _social is still signed in as carol. Init
        // can therefore use her token, and the accounts made earlier are still found.
        UseService(NewService());
        Login.Init();
        Assert.True(Host.StepUntil(() => !Login.IsLoggingIn, 2f));
        Assert.Equal(me, Service.LoggedInPlayerId);
    }

    [Fact]
    public void A_cancelled_sign_in_links_nothing_and_shows_nothing()
    {
        string me = StartDevice(4);

        Login.LoginFBHandle();
        Assert.True(Host.StepUntil(() => _social.IsSignInPending, 1f));
        _social.CancelSignIn();
        Host.Step(0.5f);

        Assert.Null(Service.PeekSocialLink(me));
        Assert.False(UseProfile.IsLoggedIn);
        Assert.Empty(_notices);
        Assert.Equal(0, _reloads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_already_linked_social_account_asks_and_the_answer_decides_whose_data_stays(bool keepLocal)
    {
        // A has level 30 and the device level 5, so the level alone tells whose data survived.
        string other = MakeLinkedOtherAccount(30);
        string me = StartDevice(5);

        TapSocialLogin("alice");
        Assert.NotNull(_choice);
        if (keepLocal) _choice!.Value.local();
        else _choice!.Value.server();
        Assert.True(Host.StepUntil(SwitchDone, 3f));
        Host.Step(1.5f);

        Assert.Empty(_notices);
        Assert.Equal(keepLocal ? 5 : 30, UseProfile.CurrentLevel);
        // Whichever answer is given, the device ends up on A; the choice concerns only the data.
        Assert.Equal(other, UseProfile.PlayFabId);
        Assert.Equal(other, Service.LoggedInPlayerId);
        Assert.Equal(OtherDeviceId, UseProfile.LinkedId);
        Assert.True(UseProfile.IsLoggedIn);
        Assert.Equal(1, _reloads);
        // The device's own account holds the pointer record: its local data, naming the account it belongs to now.
        var pointer = CloudRecord(me)!;
        Assert.Equal((5, OtherDeviceId), (pointer.currentLevel, pointer.linkedId));
        // Keeping the local data also overwrites A's cloud record, so its 30 becomes 5.
        Assert.Equal(keepLocal ? 5 : 30, CloudRecord(other)!.currentLevel);
    }

    /// <summary>
    /// Each row gives the answer chosen, the operation that fails and which call of that operation
    /// it is. Keeping local data needs a second social login and a second upload, hence the rows
    /// with 2.
    /// </summary>
    public static TheoryData<bool, PlayerDataOperation, int> FailingSteps => new()
    {
        { false, PlayerDataOperation.LoginWithSocialAccount, 1 },
        { false, PlayerDataOperation.GetUserData, 1 },
        { false, PlayerDataOperation.Login, 1 },
        { false, PlayerDataOperation.UpdateUserData, 1 },
        { true, PlayerDataOperation.LoginWithSocialAccount, 2 },
        { true, PlayerDataOperation.UpdateUserData, 1 },
        { true, PlayerDataOperation.UpdateUserData, 2 },
    };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_switch_that_fails_midway_puts_the_device_back_on_its_own_data_and_account(bool keepLocal, PlayerDataOperation failing, int nth)
    {
        MakeLinkedOtherAccount(30);
        string me = StartDevice(5);
        UseProfile.CurrentTheme = 3;
        // Taken after the theme is set and before the tap, so it is the state that a failed switch
        // has to bring back.
        string recordBefore = LocalRecord();
        TapSocialLogin("alice");
        Assert.NotNull(_choice);
        int seen = 0;
        // The hook is installed after the tap, so calls made by the start and the link attempt are
        // not counted. The counter moves only for the failing operation and equals nth once: with
        // nth 2 the first call passes, the second fails, and a later one made by the rollback
        // passes again.
        Service.FaultHook = op => op == failing && ++seen == nth ? PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable) : null;

        if (keepLocal) _choice!.Value.local();
        else _choice!.Value.server();
        Assert.True(Host.StepUntil(SwitchDone, 3f));
        Host.Step(1.5f);

        Assert.Equal((Roost.Game.App.Localization.Get(LocalizationKey.ERROR), Roost.Game.App.Localization.Get(LocalizationKey.SYNC_DATA_FAIL)), _notices.Single());
        Assert.Equal(0, _reloads);
        // The theme is checked beside the level to show that the whole record is restored and not
        // just the progress.
        Assert.Equal((5, 3), (UseProfile.CurrentLevel, UseProfile.CurrentTheme));
        Assert.Equal((me, "", false), (UseProfile.PlayFabId, UseProfile.LinkedId, UseProfile.IsLoggedIn));
        Assert.Equal(me, Service.LoggedInPlayerId);
        Assert.Equal(5, CloudRecord(me)!.currentLevel);
        // A pointer left here would send this device to A's data at a later login, although the
        // switch was undone.
        Assert.NotEqual(OtherDeviceId, CloudRecord(me)!.linkedId);
        Assert.Equal(recordBefore, LocalRecord());
    }

    [Fact]
    public void Two_switches_asked_for_at_once_run_one_after_the_other_each_with_its_own_logins()
    {
        string other = MakeLinkedOtherAccount(30);
        StartDevice(5);
        TapSocialLogin("alice");
        // Holds on to the pair so that the same answer can be invoked twice.
        var choice = _choice!.Value;
        var logins = new List<PlayerDataOperation>();
        // Only records logins; returning null lets the operation proceed.
        Service.FaultHook = op =>
        {
            if (op is PlayerDataOperation.Login or PlayerDataOperation.LoginWithSocialAccount) logins.Add(op);
            return null;
        };
        // A device login is already under way when the switches are asked for.
        Login.ReLoginPlayFab(null, null, null);

        using var log = new LogCapture();
        // Both calls come before any frame is stepped, so the second is made while the first
        // switch has not finished.
        choice.local();
        choice.local();
        Assert.True(Manager.IsSwitching);
        Assert.True(Host.StepUntil(SwitchDone, 5f));
        Host.Step(1.5f);

        Assert.Empty(_notices);
        // Two finish lines show that the second request was queued and carried out, not dropped or
        // merged with the first.
        Assert.Equal(2, log.Lines.Count(l => l.text == "Account switch finished"));
        Assert.Equal(other, Service.LoggedInPlayerId);
        Assert.Equal(5, CloudRecord(other)!.currentLevel);
        // The device login, then the first switch (social, own account, social), then the second (social, social):
        // no switch step was answered by a login into another account.
        Assert.Equal(new[]
        {
            PlayerDataOperation.Login,
            PlayerDataOperation.LoginWithSocialAccount, PlayerDataOperation.Login, PlayerDataOperation.LoginWithSocialAccount,
            PlayerDataOperation.LoginWithSocialAccount, PlayerDataOperation.LoginWithSocialAccount,
        }, logins);
    }

    [Theory]
    [InlineData("alice", true)]
    [InlineData("bob", false)]
    [InlineData(null, false)]
    public void A_pointer_record_is_followed_only_when_the_signed_in_social_account_owns_its_account(string? signedIn, bool followed)
    {
        string other = MakeLinkedOtherAccount(30);
        string me = StartDevice(5);
        TapSocialLogin("alice");
        // Taking the server's data leaves a pointer to A in this device's own record, which is
        // what the new install will read.
        _choice!.Value.server();
        Assert.True(Host.StepUntil(SwitchDone, 3f));
        // A fresh install of this device: the store is gone, the device id comes back from the credentials.
        DeviceStore.DeleteAll();
        _social.SignOut();
        // With null nobody is signed in. Bob is a valid social user but does not own A, so his
        // session must not open it either.
        if (signedIn is not null) SignInSocial(signedIn);
        _reloads = 0;

        UseService(NewService());
        // Level 2 is below both cloud records, so the final level shows which one was taken: 30
        // from A, or 5 from the device's own account.
        StartDevice(2);

        Assert.Equal(followed ? other : me, Service.LoggedInPlayerId);
        Assert.Equal(followed ? OtherDeviceId : "", UseProfile.LinkedId);
        // Followed: the account's record (level 30) wins; not followed: the pointer is read as this account's own record (level 5).
        Assert.Equal(followed ? 30 : 5, UseProfile.CurrentLevel);
    }

    [Fact]
    public void A_sign_in_without_an_access_token_says_so_at_once()
    {
        StartDevice(4);
        // Put in place after the start, so only the tap meets a missing token. The wrapper passes
        // sign-in on to _social, which is why TapSocialLogin can still answer the dialog.
        SocialNetworkServices.Current = new TokenlessSocial(_social);

        TapSocialLogin("carol");

        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.SOCIAL_NO_TOKEN), _notices.Single().message);
        Assert.False(UseProfile.IsLoggedIn);
        // The missing token is noticed before the service is asked, so no link call is made.
        Assert.Equal(0, Service.CountCalls(PlayerDataOperation.LinkSocialAccount));
    }

    // Every refused link is told (the 1012 answer asks its question instead): the player is never left on the
    // log-in box without a word.
    [Theory]
    [InlineData(PlayerDataErrorCode.InvalidSocialToken, LocalizationKey.SOCIAL_SIGN_IN_REFUSED)]
    [InlineData(PlayerDataErrorCode.ServiceUnavailable, LocalizationKey.CANT_CONNECT_CHECK_INTERNET)]
    [InlineData(PlayerDataErrorCode.InternalError, LocalizationKey.SOCIAL_LINK_FAILED)]
    public void A_refused_link_tells_the_player_why(PlayerDataErrorCode refusal, string messageKey)
    {
        StartDevice(4);
        // Only the link call is made to fail; the device login has already succeeded, so the
        // notice can stem from the link alone.
        Service.FaultHook = op => op == PlayerDataOperation.LinkSocialAccount ? PlayerDataFault.Error(refusal) : null;

        TapSocialLogin("carol");

        var notice = Assert.Single(_notices);
        Assert.Equal((Roost.Game.App.Localization.Get(LocalizationKey.LOGIN_TITLE), Roost.Game.App.Localization.Get(messageKey)), notice);
        Assert.Null(_choice);
        Assert.Equal(0, _reloads);
    }

    /// <summary>
    /// Signs in directly on the given instance without making it SocialNetworkServices.Current, so
    /// several networks can be compared in one test.
    /// </summary>
    private string? SignedInAs(LocalSocialNetworkService social, string name)
    {
        social.Initialize(null);
        Host.StepFrames(1);
        SocialLoginResult? result = null;
        social.SignIn(new[] { "public_profile" }, r => result = r);
        social.AnswerSignIn(name);
        Assert.True(Host.StepUntil(() => result is not null, 1f));
        return social.SignedInUserId;
    }

    [Fact]
    public void Tokens_signed_with_the_shared_key_are_good_for_any_holder_of_the_key_and_no_one_else()
    {
        // Exactly the minimum length that ReadKey's message names below.
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        var signer = new LocalSocialNetworkService(Path.Combine(Host.DataFolder, "keyed"), key);
        string? dana = SignedInAs(signer, "dana");
        string token = signer.CurrentAccessToken!;

        // On the shared network a name is one account on every device; without the key each folder has its own.
        Assert.Equal(dana, SignedInAs(new LocalSocialNetworkService(Path.Combine(Host.DataFolder, "keyed-2"), key), "Dana"));
        Assert.NotEqual(dana, SignedInAs(new LocalSocialNetworkService(Path.Combine(Host.DataFolder, "own")), "dana"));

        Assert.Equal(signer.SignedInUserId, SocialTokens.Verify(key, token, DateTime.UtcNow));
        Assert.Null(SocialTokens.Verify(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32), token, DateTime.UtcNow));
        // Two hours on, the token has expired, although its key and signature are still right.
        Assert.Null(SocialTokens.Verify(key, token, DateTime.UtcNow.AddHours(2)));
        // The ending is replaced so that the last character is sure to change: a token ending in A
        // gets BB, any other gets AA. A fixed replacement could by chance leave the token as it
        // was.
        Assert.Null(SocialTokens.Verify(key, token[..^2] + (token[^1] == 'A' ? "BB" : "AA"), DateTime.UtcNow));
        // A key that is too short gives null, and the reason comes back through the out parameter.
        Assert.Null(SocialTokens.ReadKey("c2hvcnQ=", out var problem));
        Assert.Contains("at least 32 bytes", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_forged_or_foreign_token_is_refused_by_the_service()
    {
        SignInSocial("alice");
        string token = _social.CurrentAccessToken!;
        string forged = token[..^2] + (token[^1] == 'A' ? "BB" : "AA");
        // Has its own folder and is given no shared key, so it does not accept tokens that _social
        // issued.
        var other = new LocalSocialNetworkService(Path.Combine(Host.DataFolder, "elsewhere"));
        PlayerDataError? error = null;
        int ok = 0;

        // The success callback only counts; the zero asserted at the end shows that the refusal
        // was the sole answer.
        Service.LoginWithSocialAccount("ROOST", forged, true, _ => ok++, e => error = e);
        Assert.True(Host.StepUntil(() => error is not null, 1f));
        Assert.Equal(PlayerDataErrorCode.InvalidSocialToken, error!.Code);
        Assert.Null(other.ValidateToken(token));
        // The unaltered token still passes at its issuer, so the refusals above come from the
        // changed ending and the foreign network, not from a token that was bad from the start.
        Assert.Equal(_social.SignedInUserId, _social.ValidateToken(token));
        Assert.Equal(0, ok);
    }

    /// <summary>
    /// Forwards to the inner service except for the token, giving a sign-in that succeeds and
    /// reports IsSignedIn but has nothing to link with.
    /// </summary>
    private sealed class TokenlessSocial(LocalSocialNetworkService inner) : ISocialNetworkService
    {
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(Action<bool>? onDone) => inner.Initialize(onDone);
        public void ActivateApp() => inner.ActivateApp();
        public bool IsSignedIn => inner.IsSignedIn;
        public void SignIn(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) => inner.SignIn(permissions, onResult);
        public string? CurrentAccessToken => null;
        public void GraphRequest(string path, Action<SocialGraphResult> onResult) => inner.GraphRequest(path, onResult);
        public void SignOut() => inner.SignOut();
    }
}
