/*
 * Covers MessageRouter, used directly and through the GameUtils methods, and the ServiceLocator
 * that holds it. A test opens a HeadlessHost, adds handlers by message type, raises messages and
 * compares the recorded calls. Several tests add handlers without calling InstallRouter first, so
 * GameUtils has to work without that step. A scene load clears the handlers and the per-scene
 * services, while the router and services registered with livesAcrossScenes stay until the host is
 * disposed.
 */
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

public class MessageRouterTests
{
    /// <summary>
    /// Other and Derived serve as both messages and services. Their inheritance exposes any lookup
    /// that goes by base type instead of the exact type.
    /// </summary>
    private class Other
    {
    }

    private sealed class Derived : Other
    {
    }

    [Fact]
    public void Purchase_signal_arrives_with_an_empty_item_id()
    {
        using var host = new HeadlessHost();
        GameUtils.InstallRouter();
        var received = new List<GameEvent.OnIAPSucsses>();
        GameUtils.AddHandler<GameEvent.OnIAPSucsses>(received.Add);

        GameUtils.RaiseMessage(new GameEvent.OnIAPSucsses());

        var message = Assert.Single(received);
        Assert.Equal("", message.googleItemID);
    }

    [Fact]
    public void A_message_reaches_only_handlers_of_its_exact_type_in_registration_order()
    {
        using var host = new HeadlessHost();
        var router = GameUtils.InstallRouter();
        var calls = new List<string>();
        router.AddHandler<GameEvent.OnIAPSucsses>(_ => calls.Add("first"));
        router.AddHandler<GameEvent.OnIAPSucsses>(_ => calls.Add("second"));
        // This handler and the next would be called if routing followed inheritance, since every
        // message is an object and Derived is an Other. Neither entry may appear in the list.
        router.AddHandler<object>(_ => calls.Add("object"));
        router.AddHandler<Other>(_ => calls.Add("other"));

        router.RaiseMessage(new GameEvent.OnIAPSucsses());
        router.RaiseMessage(new Derived());

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void The_same_handler_added_twice_is_called_once_and_removed_once()
    {
        using var host = new HeadlessHost();
        int count = 0;
        Action<Other> handler = _ => count++;
        GameUtils.AddHandler(handler);
        // If this were stored as a second entry, the first message would count 2 and a single
        // removal would leave one copy behind, ending at 3.
        GameUtils.AddHandler(handler);

        GameUtils.RaiseMessage(new Other());
        GameUtils.RemoveHandler(handler);
        GameUtils.RaiseMessage(new Other());

        Assert.Equal(1, count);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_skips_the_rest_of_that_message_only()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var calls = new List<string>();
        bool fail = true;
        GameUtils.AddHandler<Other>(_ => calls.Add("before"));
        // Throws only while the flag is set, so the same handler list can be raised again. Unlike
        // EventDispatcher, the router stops delivering the current message at the first failure,
        // so "after" appears only in the second round.
        GameUtils.AddHandler<Other>(_ => { if (fail) throw new InvalidOperationException("handler broke"); });
        GameUtils.AddHandler<Other>(_ => calls.Add("after"));

        GameUtils.RaiseMessage(new Other());
        Assert.Equal(new[] { "before" }, calls);
        Assert.True(log.Contains("handler broke"));

        fail = false;
        GameUtils.RaiseMessage(new Other());
        Assert.Equal(new[] { "before", "before", "after" }, calls);
    }

    [Fact]
    public void A_removal_during_delivery_takes_effect_after_it()
    {
        using var host = new HeadlessHost();
        var router = GameUtils.InstallRouter();
        var calls = new List<string>();
        Action<Other> late = _ => calls.Add("late");
        Action<Other> nested = _ => calls.Add("nested");
        bool raisedInner = false;
        router.AddHandler<Other>(_ =>
        {
            calls.Add("remover");
            // The removal waits until the outermost delivery ends. The outer raise records
            // "remover", the inner one "remover", "late", "nested", and then the outer one goes on
            // with "late" and "nested". On the later raise this call asks for a handler that is
            // already gone, which must do no harm.
            router.RemoveHandler(late);
            if (!raisedInner)
            {
                // Set before raising, or the inner message would raise another one without end.
                raisedInner = true;
                router.RaiseMessage(new Other());
            }
        });
        router.AddHandler(late);
        router.AddHandler(nested);

        router.RaiseMessage(new Other());
        Assert.Equal(new[] { "remover", "remover", "late", "nested", "late", "nested" }, calls);
        Assert.Equal(2, router.HandlerCount<Other>());

        calls.Clear();
        router.RaiseMessage(new Other());
        Assert.Equal(new[] { "remover", "nested" }, calls);
    }

    [Fact]
    public void After_a_scene_load_no_earlier_handler_is_called_and_per_scene_services_are_gone()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("T", _ => { });
        SceneManager.Register("U", _ => { });
        var router = GameUtils.InstallRouter();
        host.Start("T");
        int oldCalls = 0;
        GameUtils.AddHandler<GameEvent.OnIAPSucsses>(_ => oldCalls++);
        var sceneService = new Other();
        ServiceLocator.Register(sceneService);
        var runService = new Derived();
        ServiceLocator.Register(runService, livesAcrossScenes: true);

        SceneManager.LoadScene("U");
        host.Frame();
        GameUtils.RaiseMessage(new GameEvent.OnIAPSucsses());

        Assert.Equal(0, oldCalls);
        Assert.Same(router, ServiceLocator.Resolve<MessageRouter>());
        // Null even though a Derived is still registered, because services are found by the exact
        // type they were registered under.
        Assert.Null(ServiceLocator.Resolve<Other>());
        Assert.Same(runService, ServiceLocator.Resolve<Derived>());

        int newCalls = 0;
        GameUtils.AddHandler<GameEvent.OnIAPSucsses>(_ => newCalls++);
        GameUtils.RaiseMessage(new GameEvent.OnIAPSucsses());
        Assert.Equal(1, newCalls);
    }

    [Fact]
    public void Installing_twice_keeps_one_router_and_one_unload_hook()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("T", _ => { });
        var router = GameUtils.InstallRouter();
        Assert.Same(router, GameUtils.InstallRouter());

        host.Start("T");
        var resets = new CountingService();
        ServiceLocator.Register(resets, livesAcrossScenes: true);
        SceneManager.LoadScene("T");
        host.Frame();

        // Each unload hook would call ResetOnSceneUnload once for the single scene change, so a
        // second hook would make this 2.
        Assert.Equal(1, resets.Resets);
    }

    private sealed class CountingService : ISceneResettable
    {
        public int Resets;

        public void ResetOnSceneUnload() => Resets++;
    }

    [Fact]
    public void The_stream_delivers_messages_until_its_subscription_is_disposed()
    {
        using var host = new HeadlessHost();
        var seen = new List<Other>();
        var subscription = GameUtils.AsObservable<Other>().Subscribe(new Observer<Other>(seen.Add));

        var first = new Other();
        GameUtils.RaiseMessage(first);
        subscription.Dispose();
        // Disposing again must do nothing; the handler count of 0 below shows that the first call
        // already removed the handler.
        subscription.Dispose();
        GameUtils.RaiseMessage(new Other());

        Assert.Equal(new[] { first }, seen);
        Assert.Equal(0, GameUtils.Router.HandlerCount<Other>());
    }

    /// <summary>
    /// Adapts a callback to IObserver. Errors and completion are ignored because the test looks
    /// only at delivered values.
    /// </summary>
    private sealed class Observer<T>(Action<T> onNext) : IObserver<T>
    {
        public void OnNext(T value) => onNext(value);
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }

    [Fact]
    public void A_new_engine_starts_with_an_empty_registry()
    {
        // The block disposes the first host before the second opens. Living across scenes does not
        // mean outliving the host, so both lookups find nothing.
        using (var first = new HeadlessHost())
        {
            GameUtils.InstallRouter();
            ServiceLocator.Register(new Other(), livesAcrossScenes: true);
        }
        using var second = new HeadlessHost();
        Assert.Null(ServiceLocator.Resolve<MessageRouter>());
        Assert.Null(ServiceLocator.Resolve<Other>());
    }
}
