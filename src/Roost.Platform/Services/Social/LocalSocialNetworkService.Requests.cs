/*
 * Serves dialogs, deletes and list queries from plain lists, with no network call. Each public
 * method works out its result and changes the lists before it returns, then hands only the
 * callback to MainThread.Post, so a later change to the lists does not alter an answer already
 * queued. GraphError, shared with the class's profile queries, is tested first and overrides any
 * other outcome. List queries arrive through Graph, which has checked GraphError and the sign-in
 * before it calls GraphExtras and goes on to its own profile paths when that returns null.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Roost.Platform.Services.Social;

/// <summary>A person of the stand-in's friend lists.</summary>
public sealed record SocialFriend(string Id, string Name);

/// <summary>A request someone sent to the player, waiting on the stand-in until it is deleted.</summary>
public sealed record SocialReceivedRequest(string Id, string FromId, string FromName, string Data, DateTime CreatedUtc);

/// <summary>
/// The stand-in's friends, app requests, app link, likes and shares. They live in memory for the run; tests and
/// previews fill the lists. Friends who play are <see cref="Friends"/>; people who may be invited are
/// <see cref="InvitableFriends"/>, answered in pages of <see cref="InvitablePageSize"/> with a cursor.
/// </summary>
public sealed partial class LocalSocialNetworkService
{
    public List<SocialFriend> Friends { get; } = new();
    public List<SocialFriend> InvitableFriends { get; } = new();
    public List<SocialReceivedRequest> ReceivedRequests { get; } = new();
    public List<SocialAppRequest> SentRequests { get; } = new();
    /// <summary>
    /// The count after an add becomes the post's id, so removing entries during a run makes ids
    /// repeat.
    /// </summary>
    public List<SocialShareContent> Shares { get; } = new();

    /// <summary>Page ids the player likes.</summary>
    public HashSet<string> LikedPages { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A value below 1 is treated as 1 when a page is cut.
    /// </summary>
    public int InvitablePageSize { get; set; } = 50;

    /// <summary>The address the game was opened with ("" for none).</summary>
    public string AppLinkUrl { get; set; } = "";

    /// <summary>When set, the next request or share dialog is closed by the player (tests).</summary>
    public bool CancelNextDialog { get; set; }

    /// <summary>
    /// Advances only when a request goes through, so failed and cancelled ones use up no id; each
    /// new service starts again at "1".
    /// </summary>
    private int _nextRequest = 1;

    /// <summary>
    /// The inner fallback covers a state file whose permissions are null, which Load accepts
    /// because it checks only the accounts. The cast gives the list and the empty array a common
    /// type.
    /// </summary>
    public IReadOnlyCollection<string> GrantedPermissions => IsSignedIn ? (IReadOnlyCollection<string>?)_state.permissions ?? Array.Empty<string>() : Array.Empty<string>();

    public void AppRequest(SocialAppRequest request, Action<SocialRequestResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        SocialRequestResult result;
        if (GraphError is { } forced) result = new SocialRequestResult(forced, false, null, Array.Empty<string>());
        else if (!IsSignedIn) result = new SocialRequestResult("Not signed in", false, null, Array.Empty<string>());
        else if (CancelNextDialog)
        {
            // Cleared on use, so one setting cancels one dialog, whether request or share. A call
            // that fails earlier leaves it set for the next.
            CancelNextDialog = false;
            result = new SocialRequestResult(null, true, null, Array.Empty<string>());
        }
        else
        {
            SentRequests.Add(request);
            var to = request.To?.ToArray() ?? InvitableFriends.Concat(Friends).Select(f => f.Id).Take(1).ToArray();
            result = new SocialRequestResult(null, false, (_nextRequest++).ToString(CultureInfo.InvariantCulture), to);
        }
        MainThread.Post(() => onResult(result));
    }

    public void GetAppLink(Action<SocialAppLinkResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        // Reading does not clear the address, so repeated reads give the same link.
        var result = GraphError is { } forced ? new SocialAppLinkResult(forced, "") : new SocialAppLinkResult(null, AppLinkUrl ?? "");
        MainThread.Post(() => onResult(result));
    }

    public void GraphDelete(string path, Action<SocialGraphResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        SocialGraphResult result;
        string id = (path ?? "").Trim().TrimStart('/');
        // The removal happens inside the last condition, so the error and sign-in tests must stay
        // ahead of it. For "/42" the id is "42", and a count of 0 means no request had it.
        if (GraphError is { } forced) result = new SocialGraphResult(forced, "", Empty);
        else if (!IsSignedIn) result = new SocialGraphResult("Not signed in", "", Empty);
        else if (ReceivedRequests.RemoveAll(r => r.Id == id) == 0) result = new SocialGraphResult("No such object", "", Empty);
        else result = new SocialGraphResult(null, "{\"success\":true}", new Dictionary<string, string> { ["success"] = "true" });
        MainThread.Post(() => onResult(result));
    }

    public void FeedShare(SocialShareContent content, Action<SocialShareResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(onResult);
        SocialShareResult result;
        if (GraphError is { } forced) result = new SocialShareResult(forced, false, null);
        else if (CancelNextDialog)
        {
            CancelNextDialog = false;
            result = new SocialShareResult(null, true, null);
        }
        else
        {
            // Added before the id is built, so the first share is "post_1".
            Shares.Add(content);
            result = new SocialShareResult(null, false, "post_" + Shares.Count.ToString(CultureInfo.InvariantCulture));
        }
        MainThread.Post(() => onResult(result));
    }

    // The list queries of the friends, invites, requests and likes; null for any other path.
    private SocialGraphResult? GraphExtras(string path, Account me)
    {
        // "/me/invitable_friends?after=50" gives the route "me/invitable_friends" and the argument
        // after = "50".
        int query = path.IndexOf('?');
        string route = (query < 0 ? path : path[..query]).TrimStart('/');
        var args = ParseQuery(query < 0 ? "" : path[(query + 1)..]);
        switch (route)
        {
            case "me/friends":
                return List(Friends.Select(Person), null);
            case "me/invitable_friends":
                int start = 0;
                // Without a cursor, start stays 0. NumberStyles.None admits digits only, so "-1",
                // " 5" and an empty cursor are refused and Skip gets no negative offset.
                if (args.TryGetValue("after", out var after) && !int.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out start))
                    return new SocialGraphResult("Bad cursor", "", Empty);
                // At least 1, so that each cursor moves past the one before.
                int size = Math.Max(1, InvitablePageSize);
                var page = InvitableFriends.Skip(start).Take(size).Select(Person);
                // The cursor is the offset of the next page. With 120 people and pages of 50, the
                // cursors are 50, 100 and 150; the third page holds 20 and has no "next", which
                // marks the end, though it still carries a cursor.
                var paging = new JsonObject { ["cursors"] = new JsonObject { ["after"] = (start + size).ToString(CultureInfo.InvariantCulture) } };
                if (start + size < InvitableFriends.Count) paging["next"] = "https://social.roost.invalid/me/invitable_friends?after=" + (start + size).ToString(CultureInfo.InvariantCulture);
                return List(page, paging);
            case "me/apprequests":
                return List(ReceivedRequests.Select(r => (JsonNode)new JsonObject
                {
                    // The "+0000" below is fixed text and nothing is converted, so CreatedUtc must
                    // already be in UTC.
                    ["id"] = r.Id,
                    ["created_time"] = r.CreatedUtc.ToString("yyyy-MM-ddTHH:mm:ss+0000", CultureInfo.InvariantCulture),
                    ["data"] = r.Data,
                    ["from"] = new JsonObject { ["id"] = r.FromId, ["name"] = r.FromName },
                }), null);
        }
        if (route.StartsWith("me/likes/", StringComparison.Ordinal))
        {
            // A page that is not liked gives an empty "data" array, not an error.
            string page = route["me/likes/".Length..];
            var liked = LikedPages.Contains(page) ? new[] { (JsonNode)new JsonObject { ["id"] = page, ["name"] = "Page " + page } } : Array.Empty<JsonNode>();
            return List(liked, null);
        }
        // The lists belong to the service, not to an account, so signing in as someone else leaves
        // these answers unchanged.
        _ = me;
        return null;
    }

    /// <summary>
    /// The picture follows from the id alone, so a person keeps the same one: id "1" has character
    /// code 49, and 49 % 8 picks Avatar1.png.
    /// </summary>
    private static JsonNode Person(SocialFriend f) => new JsonObject
    {
        ["id"] = f.Id,
        ["name"] = f.Name,
        ["picture"] = new JsonObject { ["data"] = new JsonObject { ["url"] = PictureUrl(f.Id), ["width"] = 40, ["height"] = 40 } },
    };

    /// <summary>
    /// Runs the callers' lazy queries here, through ToArray. The items must be newly made for each
    /// call, since a JsonNode can have only one parent.
    /// </summary>
    private static SocialGraphResult List(IEnumerable<JsonNode> items, JsonObject? paging)
    {
        var json = new JsonObject { ["data"] = new JsonArray(items.ToArray()) };
        if (paging is not null) json["paging"] = paging;
        return new SocialGraphResult(null, json.ToJsonString(), Empty);
    }

    /// <summary>
    /// Splits before unescaping, so an escaped "&amp;" or "=" stays inside its value. Parts with no
    /// "=" or no name are dropped, "a=" gives an empty value, and the last of duplicate names wins.
    /// </summary>
    private static Dictionary<string, string> ParseQuery(string query)
    {
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) args[Uri.UnescapeDataString(part[..eq])] = Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return args;
    }
}
