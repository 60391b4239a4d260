using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

public class SingletonTests
{
    private sealed class Root : Singleton<Root>
    {
        public static int Awakened;
        public int OwnAwakes;

        protected override void OnAwake()
        {
            Awakened++;
            OwnAwakes++;
        }
    }

    private sealed class Ticker : SingletonComponent<Ticker>
    {
    }

    private sealed class Service : SingletonClass<Service>
    {
        public static int Made;

        public Service() => Made++;
    }

    public SingletonTests() => Root.Awakened = 0;

    [Fact]
    public void Duplicate_is_destroyed_at_once_without_its_start_up_hook()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Root>();
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<Root>();

        Assert.Same(first, Root.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, Root.Awakened);
        Assert.Equal(0, second.OwnAwakes);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Object_survives_scene_loads_only_when_it_is_a_root_and_asks_to(bool keep, bool parented, bool survives)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", scene =>
        {
            var go = new GameObject("root");
            if (parented) go.Transform.SetParent(new GameObject("parent").Transform, false);
            go.AddComponent<Root>().m_DontDestroyOnLoad = keep;
        });
        SceneManager.Register("B", _ => { });
        host.Start("A");
        var root = Root.Instance;
        Assert.NotNull(root);

        SceneManager.LoadScene("B");
        host.Frame();

        Assert.Equal(survives, root.IsAlive());
        Assert.Equal(survives ? root : null, Root.Instance);
    }

    [Fact]
    public void Instance_is_released_when_its_object_goes_and_the_next_component_claims_it()
    {
        using var host = new HeadlessHost();
        var firstObject = new GameObject("first");
        firstObject.AddComponent<Root>();
        EngineObject.DestroyImmediate(firstObject);
        Assert.Null(Root.Instance);

        var next = new GameObject("next").AddComponent<Root>();
        Assert.Same(next, Root.Instance);
        Assert.Equal(2, Root.Awakened);
    }

    [Fact]
    public void A_new_engine_starts_without_a_claimed_instance()
    {
        using (var first = new HeadlessHost())
            new GameObject("root").AddComponent<Root>();
        Assert.NotNull(Root.Instance);

        using var second = new HeadlessHost();
        Assert.Null(Root.Instance);
    }

    [Fact]
    public void Component_instance_is_made_on_an_object_named_after_the_type_and_reused()
    {
        using var host = new HeadlessHost();
        Assert.False(Ticker.Exists());

        var made = Ticker.Instance;

        Assert.Equal("Ticker", made.GameObject.Name);
        Assert.Same(SceneManager.ActiveScene, made.GameObject.Scene);
        Assert.Same(made, Ticker.Instance);
        Assert.True(Ticker.Exists());
        Assert.Single(GameObject.FindObjectsOfType<Ticker>());
    }

    [Fact]
    public void Component_instance_prefers_an_existing_one_and_newest_wins()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("placed").AddComponent<Ticker>();
        Assert.Same(placed, Ticker.Instance);

        var newer = new GameObject("newer").AddComponent<Ticker>();
        Assert.Same(newer, Ticker.Instance);
        Assert.True(placed.IsAlive());
    }

    [Fact]
    public void Component_instance_goes_with_its_scene_and_is_made_again()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        host.Start("A");
        var inA = Ticker.Instance;

        SceneManager.LoadScene("B");
        host.Frame();

        Assert.False(inA.IsAlive());
        Assert.False(Ticker.Exists());
        var inB = Ticker.Instance;
        Assert.NotSame(inA, inB);
        Assert.Same(SceneManager.ActiveScene, inB.GameObject.Scene);
    }

    [Fact]
    public void Class_instance_is_made_once()
    {
        var a = Service.Instance;
        var b = Service.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, Service.Made);
    }
}
