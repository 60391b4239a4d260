/*
 * Drives FBManager against a LocalSocialNetworkService that keeps its data in the headless host's
 * folder. The constructor installs that service as SocialNetworkServices.Current, and the tests
 * then play both sides: they call FBManager, and they answer the sign-in dialog or set errors on
 * the service. Results come back through the action properties of FBManager, so a test sets those
 * first, makes the call, steps frames with Settle and only then asserts. The parsing tests need no
 * sign-in, because they call the static functions of FBManager directly.
 */
using System.Text.Json.Nodes;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Social;
using Roost.Platform.Storage;
using Roost.Tests.Popups;

namespace Roost.Tests.Online;

/// <summary>The social network helper against the local social network: sign-in, invites, friends, app links.</summary>
public sealed class SocialHelperTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written and before the constructor body, so the host is
    /// up by the time the constructor asks for its DataFolder.
    /// </summary>
    private readonly HeadlessHost _host = PopupScene.Start();
    private readonly LocalSocialNetworkService _social;
    private readonly FBManager _fb = new() { Settings = new FBSettings() };
    private readonly LogCapture _log = new();

    public SocialHelperTests()
    {
        _social = new LocalSocialNetworkService(_host.DataFolder);
        SocialNetworkServices.Current = _social;
        // The frame stepped after this call lets the initialization finish before a test signs in.
        _social.Initialize(null);
        _host.StepFrames(1);
        // Overlay holds static delegates; with an empty Hide, the helper can finish a request
        // without reaching a popup.
        FacebookAndPlayFabManager.Overlay.Hide = static () => { };
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Callbacks are delivered while frames run, so an assertion placed before this would see the
    /// state from before the answer.
    /// </summary>
    private void Settle() => _host.StepFrames(3);

    /// <summary>
    /// Without permissions the full FriendPermissions set is asked for; naming some grants only
    /// those, which is how the friends test begins without user_friends. The answer must follow
    /// SignIn, because it goes to the pending dialog.
    /// </summary>
    private void SignIn(string name = "robin", params string[] permissions)
    {
        _social.SignIn(permissions.Length == 0 ? FBManager.FriendPermissions : permissions, _ => { });
        _social.AnswerSignIn(name);
        Settle();
    }

    // ---------------------------------------------------------------- app links

    [Theory]
    // address: the parameters read, as name=value pairs joined by ';'
    [InlineData("https://roost.example/app?request_ids=123,456&ref=notif", "request_ids=123,456;ref=notif")]
    [InlineData("https://roost.example/app?name=Bird%20Lover&x=%3Cscript%3E", "name=Bird Lover;x=<script>")]
    [InlineData("https://roost.example/app#request_ids=1", "")]
    [InlineData("https://roost.example/app?a=1&a=2", "a=2")]
    [InlineData("https://roost.example/app?bad=%0Aline&ok=1", "ok=1")]
    [InlineData("https://roost.example/app?path=..%2F..%2Fetc%2Fpasswd", "path=../../etc/passwd")]
    [InlineData("", "")]
    public void App_link_parameters_are_read_unescaped_and_control_characters_are_refused(string url, string expected)
    {
        // The cases show that a fragment yields nothing, that the last of two equal names wins,
        // and that an escaped line break drops its own parameter while ok=1 survives. The path
        // value comes back unescaped but otherwise untouched, so whoever uses a value still has to
        // check its form.
        var read = FBManager.GetParams(url);

        Assert.Equal(expected, string.Join(";", read.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void App_link_parameters_are_bounded_in_length_and_number()
    {
        // The padding alone is MaxLinkLength long, so the whole link is over the limit and even
        // the well-formed request_ids at its front is not read.
        Assert.Empty(FBManager.GetParams("https://roost.example/app?request_ids=1&pad=" + new string('x', FBManager.MaxLinkLength)));
        var many = "https://roost.example/app?" + string.Join("&", Enumerable.Range(0, 100).Select(i => $"p{i}={i}"));
        // Too many parameters do not void the link: of the 100 given, MaxParams are kept and the
        // rest dropped.
        Assert.Equal(FBManager.MaxParams, FBManager.GetParams(many).Count);
        Assert.Empty(FBManager.GetParams("https://roost.example/app?" + new string('n', FBManager.MaxParamName + 1) + "=1"));
    }

    [Theory]
    [InlineData("123,456", "123,456")]
    [InlineData("123, 456_789 ,", "123,456_789")]
    [InlineData("1;DROP TABLE,../x,%2e,abc", "")]
    [InlineData("/me/friends,42", "42")]
    public void Request_ids_must_have_the_networks_id_form(string ids, string expected)
    {
        // Ids are judged one at a time, so "/me/friends,42" still yields 42. Spaces around an id
        // are trimmed and the empty piece after a trailing comma disappears.
        Assert.Equal(expected, string.Join(",", FBManager.RequestIds(ids)));
    }

    [Fact]
    public void An_app_link_with_requests_reads_them_keeps_those_with_data_and_deletes_each_on_the_network()
    {
        SignIn();
        var now = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        _social.ReceivedRequests.Add(new SocialReceivedRequest("111_222", "9001", "Ada", "gift:coins", now));
        _social.ReceivedRequests.Add(new SocialReceivedRequest("333_444", "9002", "Bo", "", now));
        _social.ReceivedRequests.Add(new SocialReceivedRequest("../../me", "9003", "Eve", "sneaky", now));
        _social.AppLinkUrl = "https://roost.example/app?request_ids=111_222,333_444";
        List<JsonNode>? got = null;
        _fb.AppRequestSuccessAction = list => got = list;

        _fb.CheckAppLink();
        Settle();

        Assert.NotNull(got);
        // Bo's request has empty data and is left out of the list, though it is still deleted.
        // Eve's is reported although the link does not name it, so the list follows what the
        // network returns and not the ids in the link.
        Assert.Equal(new[] { "gift:coins", "sneaky" }, got!.Select(n => (string)n["data"]!));
        // Both requests of the network's form are deleted; the one whose id is not an id is never put into a path.
        Assert.Equal(new[] { "../../me" }, _social.ReceivedRequests.Select(r => r.Id));
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://roost.example/app?other=1")]
    public void Without_an_app_link_the_request_read_fails_or_does_nothing(string url)
    {
        SignIn();
        _social.AppLinkUrl = url;
        string? fail = null;
        bool read = false;
        _fb.AppRequestFailAction = m => fail = m;
        _fb.AppRequestSuccessAction = _ => read = true;

        _fb.CheckAppLink();
        Settle();

        Assert.False(read);
        // An empty address is a failure with a message, while a link that merely lacks request_ids
        // calls neither action.
        Assert.Equal(url.Length == 0 ? "No app request." : null, fail);
    }

    // ---------------------------------------------------------------- invites

    [Fact]
    public void An_invite_goes_to_at_most_fifty_valid_recipients_and_reports_success_cancel_and_failure()
    {
        SignIn();
        var outcome = new List<string>();
        _fb.SendInviteSuccessAction = () => outcome.Add("sent");
        _fb.SendInviteCancelledAction = () => outcome.Add("cancelled");
        _fb.SendInviteFailAction = m => outcome.Add("failed:" + m);

        // Of these 81 candidates "x/../y" is not an id and the 80 numbers exceed the limit, so the
        // request sent carries exactly MaxRecipients.
        _fb.Send50InviteWithHandle("level:12", Enumerable.Range(1, 80).Select(i => i.ToString()).Append("x/../y"));
        Settle();
        // The flag covers one dialog only: the invite after the cancelled one reports the network
        // error instead.
        _social.CancelNextDialog = true;
        _fb.SendInvite("level:12");
        Settle();
        _social.GraphError = "Network down";
        _fb.SendInvite("level:12");
        Settle();
        // Cleared so that the last failure can come only from the recipient check.
        _social.GraphError = null;
        // A list that is empty after filtering is a failure, unlike the calls above, which pass no
        // list and do reach the dialog.
        _fb.SendInvite("data", new[] { "not an id" });
        Settle();

        Assert.Equal(new[] { "sent", "cancelled", "failed:Network down", "failed:No valid recipient." }, outcome);
        var first = _social.SentRequests[0];
        Assert.Equal(FBManager.MaxRecipients, first.To!.Count);
        Assert.Equal(FBManager.InviteMessage, first.Message);
        Assert.Equal("", first.Title);
        Assert.Contains(_log.Lines, l => l.text == "SendInvite Error:Network down");
    }

    // ---------------------------------------------------------------- friends

    [Fact]
    public void Friends_need_the_friend_permission_and_ask_for_it_again_when_missing()
    {
        SignIn("robin", "public_profile", "email");
        _social.Friends.Add(new SocialFriend("5001", "Wren"));
        List<JsonNode>? friends = null;
        string? fail = null;
        _fb.GetAllFriendsSuccessAction = l => friends = l;
        _fb.GetAllFriendsFailAction = m => fail = m;
        Assert.False(_fb.CheckPermisssion("user_friends"));

        // The second sign-in is refused: still no permission.
        _fb.GetAllFriends();
        // GetAllFriends opened this sign-in itself because user_friends was missing; refusing it
        // ends the call in the fail action.
        _social.CancelSignIn();
        Settle();
        Assert.Equal("Dont have permission.", fail);

        _fb.GetAllFriends();
        // Accepting grants the permission, and the pending call goes on to read the friends
        // without being made again.
        _social.AnswerSignIn("robin");
        Settle();
        Assert.True(_fb.CheckPermisssion("user_friends"));
        Assert.False(_fb.CheckPermisssion("User_Friends"));
        Assert.Equal("Wren", (string)friends!.Single()["name"]!);
    }

    [Fact]
    public void Invitable_friends_come_in_pages_and_the_stored_cursor_is_checked_before_use()
    {
        SignIn();
        for (int i = 0; i < 120; i++) _social.InvitableFriends.Add(new SocialFriend((7000 + i).ToString(), "Friend " + i));
        var pages = new List<int>();
        _fb.GetInvitableFriendsSuccessAction = l => pages.Add(l.Count);

        // With 120 friends and 50 to a page the calls give 50, 50 and 20. The position is carried
        // between calls in DeviceStore, not in the helper's caller.
        for (int i = 0; i < 3; i++)
        {
            _fb.GetInvitableFriends();
            Settle();
        }
        Assert.Equal(new[] { 50, 50, 20 }, pages);
        // The default "?" tells a stored empty cursor, meaning the end was reached, from a missing
        // key.
        Assert.Equal("", DeviceStore.GetString(FBManager.KEY_NEXT_INVITABLE, "?"));

        // A tampered cursor is dropped: the list starts again from its first page.
        DeviceStore.SetString(FBManager.KEY_NEXT_INVITABLE, "50&fields=email");
        _fb.GetInvitableFriends();
        Settle();
        Assert.Equal(50, pages[^1]);
        Assert.Equal("50", DeviceStore.GetString(FBManager.KEY_NEXT_INVITABLE, ""));

        // A failure empties the cursor.
        _social.GraphError = "Timed out";
        _fb.GetInvitableFriends();
        Settle();
        Assert.Equal("", DeviceStore.GetString(FBManager.KEY_NEXT_INVITABLE, "?"));
    }

    // ---------------------------------------------------------------- sign-in streams, profile, share

    [Fact]
    public void The_login_stream_delivers_a_success_and_ends_with_the_error_of_a_failure()
    {
        var seen = new List<string>();
        _fb.LoginObservable().Subscribe(new Observer<LoginEvent>(e => seen.Add("ok"), ex => seen.Add("error:" + ex.Message)));

        // The four results are a success, a cancel, an error and another success. The cancel emits
        // nothing, and the error ends the stream, so the last success is not delivered.
        _fb.HandleLogin(new SocialLoginResult(null, false, new Dictionary<string, string>()));
        _fb.HandleLogin(new SocialLoginResult(null, true, new Dictionary<string, string>()));
        _fb.HandleLogin(new SocialLoginResult("Bad token", false, new Dictionary<string, string>()));
        _fb.HandleLogin(new SocialLoginResult(null, false, new Dictionary<string, string>()));

        Assert.Equal(new[] { "ok", "error:Bad token" }, seen);
        Assert.Contains(_log.Lines, l => l.text == "Login Error:Bad token");
    }

    [Fact]
    public void The_avatar_link_is_the_profile_pictures_address_and_a_share_carries_the_settings()
    {
        SignIn();
        string? link = null;
        _fb.GetAvatarLinkSuccessAction = l => link = l;
        _fb.GetAvatarLink();
        Settle();
        Assert.StartsWith("https://", link);

        SocialShareResult? shared = null;
        // ShareFacebook reads its link from Settings, so they are replaced before the call.
        _fb.Settings = new FBSettings { ShareLink = "https://roost.example/store", ShareTitle = "T" };
        _fb.GetShareResult = r => shared = r;
        _fb.ShareFacebook();
        Settle();
        Assert.NotNull(shared?.PostId);
        Assert.Equal("https://roost.example/store", _social.Shares.Single().Link);
    }

    /// <summary>
    /// Completion is ignored, so the stream test sees values and errors only.
    /// </summary>
    private sealed class Observer<T>(Action<T> next, Action<Exception> error) : IObserver<T>
    {
        public void OnNext(T value) => next(value);
        public void OnError(Exception e) => error(e);
        public void OnCompleted() { }
    }
}
