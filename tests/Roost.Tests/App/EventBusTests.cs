/*
 * Drives the static EventDispatcher through a HeadlessHost: a test registers listeners under an
 * EventID, posts, then checks counters, lists or captured log lines. The host is created first in
 * each test, because the bus sits on a GameObject in the active scene. Tests that change scene
 * register scene names, start the host, call LoadScene and run one Frame before they look at the
 * result. Listeners belong to the scene they were registered in, so a test that needs one after a
 * load has to register it again.
 */
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

public class EventBusTests
{
    [Fact]
    public void A_listener_under_either_name_of_a_value_hears_both()
    {
        using var host = new HeadlessHost();
        var outline = new List<object?>();
        var board = new List<object?>();
        EventDispatcher.RegisterListener(EventID.DISABLE_OUTLINE_BIRD, outline.Add);
        EventDispatcher.RegisterListener(EventID.CAT_MOVE_ON_BOARD_BEGIN, board.Add);

        // Posts go out under other names than the registrations used. They arrive only while
        // MOVE_COMPLETED equals DISABLE_OUTLINE_BIRD and PLAYER_DEAD equals
        // CAT_MOVE_ON_BOARD_BEGIN as enum values; giving one name its own number leaves a list
        // empty.
        EventDispatcher.PostEvent(EventID.MOVE_COMPLETED, 7);
        EventDispatcher.PostEvent(EventID.PLAYER_DEAD, "dead");
        EventDispatcher.PostEvent(EventID.PLAYER_RESPAWN, "other id");

        Assert.Equal(new object?[] { 7 }, outline);
        Assert.Equal(new object?[] { "dead" }, board);
    }

    [Fact]
    public void Listeners_are_called_in_registration_order_and_only_for_their_id()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        EventDispatcher.RegisterListener(EventID.CHANGE_COIN, p => calls.Add("a" + p));
        EventDispatcher.RegisterListener(EventID.CHANGE_COIN, p => calls.Add("b" + p));
        EventDispatcher.RegisterListener(EventID.CHANGE_GEM, p => calls.Add("gem"));

        EventDispatcher.PostEvent(EventID.CHANGE_COIN, 100);
        EventDispatcher.PostEvent(EventID.CHANGE_LANGUAGE);

        Assert.Equal(new[] { "a100", "b100" }, calls);
    }

    [Fact]
    public void A_removed_listener_is_not_called_and_adding_one_twice_calls_it_once()
    {
        using var host = new HeadlessHost();
        int count = 0;
        // Held in a local because removal has to match the registered delegate. If the second
        // registration were stored, the first post would add 2 and, with one copy removed, the
        // second post 1 more, ending at 3 instead of 1.
        Action<object?> listener = _ => count++;
        EventDispatcher.RegisterListener(EventID.REMOVE_ADS, listener);
        EventDispatcher.RegisterListener(EventID.REMOVE_ADS, listener);

        EventDispatcher.PostEvent(EventID.REMOVE_ADS);
        EventDispatcher.RemoveListener(EventID.REMOVE_ADS, listener);
        EventDispatcher.PostEvent(EventID.REMOVE_ADS);

        Assert.Equal(1, count);
    }

    [Fact]
    public void Posting_without_listeners_and_removing_an_unknown_listener_only_log()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        EventDispatcher.PostEvent(EventID.RELOAD_NAME, "x");
        // Sits under a different id, so RELOAD_NAME still has no listener below. The three
        // expected log lines come from the first post, the removal and the last post.
        EventDispatcher.RegisterListener(EventID.RELOAD_AVATAR, _ => { });
        EventDispatcher.RemoveListener(EventID.RELOAD_NAME, _ => { });
        EventDispatcher.PostEvent(EventID.RELOAD_NAME);

        Assert.Equal(3, log.Lines.Count(l => l.text.Contains("RELOAD_NAME", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_post()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        bool second = false;
        // The throwing listener is registered first, so the flag can only be set if delivery
        // carries on past the exception.
        EventDispatcher.RegisterListener(EventID.FLY_OUT_RANDOM, _ => throw new InvalidOperationException("boom"));
        EventDispatcher.RegisterListener(EventID.FLY_OUT_RANDOM, _ => second = true);

        EventDispatcher.PostEvent(EventID.FLY_OUT_RANDOM);

        Assert.True(second);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void The_bus_lives_in_the_active_scene_and_its_listeners_go_with_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("T", _ => { });
        SceneManager.Register("U", _ => { });
        host.Start("T");
        int oldCalls = 0, newCalls = 0;
        EventDispatcher.RegisterListener(EventID.MOVE_COMPLETED, _ => oldCalls++);
        var bus = EventDispatcher.Instance;
        Assert.NotNull(bus);
        Assert.Equal("T", bus.GameObject.Scene!.Name);

        SceneManager.LoadScene("U");
        // The frame must run between LoadScene and the post. After it the bus taken from T is no
        // longer alive, the first post reaches nobody, and the next registration lands on a bus in
        // U, which hears only the second post.
        host.Frame();
        EventDispatcher.PostEvent(EventID.MOVE_COMPLETED);
        EventDispatcher.RegisterListener(EventID.MOVE_COMPLETED, _ => newCalls++);
        EventDispatcher.PostEvent(EventID.MOVE_COMPLETED);

        Assert.False(bus.IsAlive());
        Assert.Equal(0, oldCalls);
        Assert.Equal(1, newCalls);
        Assert.Equal("U", EventDispatcher.Instance!.GameObject.Scene!.Name);
    }

    private sealed class Listener : Component
    {
        public int Heard;

        /// <summary>
        /// Each mention of OnLanguage builds a new delegate, yet delegates with the same target and
        /// method compare equal, so the removal in OnDisable still finds this registration.
        /// </summary>
        protected internal override void OnEnable() => EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, OnLanguage);
        protected internal override void OnDisable() => EventDispatcher.RemoveListener(EventID.CHANGE_LANGUAGE, OnLanguage);

        private void OnLanguage(object? _) => Heard++;
    }

    [Fact]
    public void A_component_that_registers_on_enable_is_heard_again_after_a_reload()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("T", _ => new GameObject("hud").AddComponent<Listener>());
        host.Start("T");
        EventDispatcher.PostEvent(EventID.CHANGE_LANGUAGE);
        var first = GameObject.FindObjectOfType<Listener>()!;
        Assert.Equal(1, first.Heard);

        // Reloading T runs its builder again and makes a second Listener. The first one staying at
        // 1 and a listener count of 1 show that the old registration did not carry over.
        SceneManager.LoadScene("T");
        host.Frame();
        EventDispatcher.PostEvent(EventID.CHANGE_LANGUAGE);

        var second = GameObject.FindObjectOfType<Listener>()!;
        Assert.NotSame(first, second);
        Assert.Equal(1, first.Heard);
        Assert.Equal(1, second.Heard);
        Assert.Equal(1, EventDispatcher.ListenerCount(EventID.CHANGE_LANGUAGE));
    }

    [Fact]
    public void Listening_while_a_scene_unloads_does_not_leave_a_bus_behind()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("T", _ => { });
        SceneManager.Register("U", _ => { });
        host.Start("T");
        int stale = 0;
        // Registers at the moment the old scene goes away; a bus created or kept by this call
        // would hear the post made in U. The local lets the same delegate be unsubscribed from the
        // static event afterwards.
        Action<Scene> onUnload = _ => EventDispatcher.RegisterListener(EventID.CHANGE_GEM, _ => stale++);
        SceneManager.SceneUnloaded += onUnload;

        SceneManager.LoadScene("U");
        host.Frame();
        SceneManager.SceneUnloaded -= onUnload;
        EventDispatcher.PostEvent(EventID.CHANGE_GEM);

        Assert.Equal(0, stale);
    }
}
