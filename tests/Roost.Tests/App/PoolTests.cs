using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

public sealed class PoolTests : IDisposable
{
    private const string NotPooled = "Object '{0}' wasn't spawned from a pool. Destroying it instead.";

    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private readonly GameObject _hand;

    public PoolTests()
    {
        Log.AddSink(OnLog);
        _hand = new GameObject("Hand");
    }

    public void Dispose()
    {
        Log.RemoveSink(OnLog);
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string line) => _log.Add(line);

    private sealed class Marker : Component
    {
        public int Value;
    }

    [Fact]
    public void FirstSpawn_MakesANumberedClone_WhichComesBackAfterDespawn()
    {
        var first = SimplePool.Spawn(_hand, new Vector3(1, 2, 0), Quaternion.Identity);
        Assert.Equal("Hand (1)", first.Name);
        Assert.NotSame(_hand, first);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);

        SimplePool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, SimplePool.GetStackCount(_hand));

        var rotation = Mathf.RotationZ(30);
        var again = SimplePool.Spawn(_hand, new Vector3(5, 6, 0), rotation);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 6, 0), again.Transform.Position);
        Assert.Equal(30f, Mathf.EulerZ(again.Transform.Rotation), 3);
        Assert.Equal(0, SimplePool.GetStackCount(_hand));
    }

    [Fact]
    public void DespawnedClones_AreHandedOutInTheOrderTheyCameBack()
    {
        var one = SimplePool.Spawn(_hand);
        var two = SimplePool.Spawn(_hand);
        Assert.Equal(["Hand (1)", "Hand (2)"], new[] { one.Name, two.Name });

        SimplePool.Despawn(two);
        SimplePool.Despawn(one);
        Assert.Same(two, SimplePool.Spawn(_hand));
        Assert.Same(one, SimplePool.Spawn(_hand));
        Assert.Equal("Hand (3)", SimplePool.Spawn(_hand).Name);
    }

    [Fact]
    public void DespawnTwice_QueuesOnce()
    {
        var clone = SimplePool2.Spawn(_hand);
        SimplePool2.Despawn(clone);
        SimplePool2.Despawn(clone);
        Assert.Equal(1, SimplePool2.GetStackCount(_hand));
    }

    [Fact]
    public void ACloneSwitchedOffElsewhere_IsNotQueued()
    {
        var clone = SimplePool.Spawn(_hand);
        clone.SetActive(false);
        SimplePool.Despawn(clone);
        Assert.Equal(0, SimplePool.GetStackCount(_hand));
        Assert.False(clone.IsDestroyed);

        var next = SimplePool.Spawn(_hand);
        Assert.NotSame(clone, next);
        Assert.Equal("Hand (2)", next.Name);
    }

    [Fact]
    public void DestroyedQueuedClones_AreSkipped_ButCountedUntilThen()
    {
        var one = SimplePool.Spawn(_hand);
        var two = SimplePool.Spawn(_hand);
        SimplePool.Despawn(one);
        SimplePool.Despawn(two);
        EngineObject.DestroyImmediate(one);
        Assert.Equal(2, SimplePool.GetStackCount(_hand));

        Assert.Same(two, SimplePool.Spawn(_hand));
        Assert.Equal(0, SimplePool.GetStackCount(_hand));
        Assert.Equal("Hand (3)", SimplePool.Spawn(_hand).Name);
    }

    [Fact]
    public void Preload_ReusesQueuedClonesAndMakesOnlyTheShortfall()
    {
        var parent = new GameObject("Parent").Transform;
        var queued = new[] { SimplePool2.Spawn(_hand), SimplePool2.Spawn(_hand) };
        foreach (var q in queued) SimplePool2.Despawn(q);

        var objects = SimplePool2.Preload(_hand, 5, parent);

        Assert.Equal(5, objects.Length);
        Assert.Equal(queued, objects.Take(2));
        Assert.Equal(["Hand (3)", "Hand (4)", "Hand (5)"], objects.Skip(2).Select(o => o.Name));
        Assert.All(objects, o => Assert.Same(parent, o.Transform.Parent));
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.Equal(5, SimplePool2.GetStackCount(_hand));
        Assert.Empty(SimplePool2.Preload(_hand, 0, parent));
    }

    [Fact]
    public void Preload_OnAFullerPool_MakesNothing()
    {
        var parent = new GameObject("Parent").Transform;
        var queued = Enumerable.Range(0, 7).Select(_ => SimplePool.Spawn(_hand)).ToList();
        foreach (var q in queued) SimplePool.Despawn(q);

        var objects = SimplePool.Preload(_hand, 5, parent);

        Assert.Equal(queued.Take(5), objects);
        Assert.All(queued.Take(5), o => Assert.Same(parent, o.Transform.Parent));
        Assert.All(queued.Skip(5), o => Assert.Null(o.Transform.Parent));
        Assert.Equal(7, SimplePool.GetStackCount(_hand));
        Assert.Same(queued[5], SimplePool.Spawn(_hand));
    }

    [Fact]
    public void PoolPreLoad_MakesExactlyThatManyNewClones()
    {
        var parent = new GameObject("Parent").Transform;
        _hand.Transform.LocalPosition = new Vector3(0, 3, 0);
        SimplePool.Despawn(SimplePool.Spawn(_hand));

        SimplePool.PoolPreLoad(_hand, 2, parent);

        Assert.Equal(3, SimplePool.GetStackCount(_hand));
        var made = parent.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(["Hand (2)", "Hand (3)"], made.Select(o => o.Name));
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        Assert.All(made, o => Assert.Equal(new Vector3(0, 3, 0), o.Transform.LocalPosition));
    }

    [Fact]
    public void TheRegistriesDoNotKnowEachOthersObjects()
    {
        var clone = SimplePool2.Spawn(_hand);
        SimplePool.Despawn(clone);

        Assert.Contains(string.Format(NotPooled, "Hand (1)"), _log);
        _host.Frame();
        Assert.True(clone.IsDestroyed);
        Assert.Equal(0, SimplePool2.GetStackCount(_hand));
        Assert.Equal("Hand (1)", SimplePool.Spawn(_hand).Name); // SimplePool numbers its own clones
    }

    [Fact]
    public void AfterClearPool_OldClonesAreDestroyed_AndNumberingStartsAgain()
    {
        var old = SimplePool.Spawn(_hand);
        SimplePool.ClearPool();
        Assert.True(old.ActiveSelf);

        SimplePool.Despawn(old);
        Assert.Contains(string.Format(NotPooled, "Hand (1)"), _log);
        _host.Frame();
        Assert.True(old.IsDestroyed);

        Assert.Equal("Hand (1)", SimplePool.Spawn(_hand).Name);
    }

    [Fact]
    public void DespawnOfAPlainObject_DestroysIt()
    {
        var stray = new GameObject("Stray");
        SimplePool2.Despawn(stray);
        _host.Frame();
        Assert.True(stray.IsDestroyed);
        Assert.Contains(string.Format(NotPooled, "Stray"), _log);
    }

    [Fact]
    public void DespawnCallback_RunsWhileTheObjectIsStillActive()
    {
        var clone = SimplePool.Spawn(_hand);
        bool? activeInCallback = null;
        SimplePool.Despawn(clone, () => activeInCallback = clone.ActiveSelf);
        Assert.True(activeInCallback);
        Assert.False(clone.ActiveSelf);

        var stray = new GameObject("Stray");
        bool ran = false;
        SimplePool.Despawn(stray, () => ran = true);
        Assert.False(ran);
    }

    [Fact]
    public void GetStackCount_ForUnknownOrMissingSources_IsZero()
    {
        Assert.Equal(0, SimplePool.GetStackCount(_hand));
        Assert.Equal(0, SimplePool2.GetStackCount(null));
    }

    [Fact]
    public void SpawnOfAComponent_ReturnsTheClonesComponent()
    {
        var marker = _hand.AddComponent<Marker>();
        marker.Value = 7;
        var spawned = SimplePool2.Spawn(marker, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.NotSame(marker, spawned);
        Assert.Equal(7, spawned.Value);
        Assert.Equal("Hand (1)", spawned.GameObject.Name);

        SimplePool2.Despawn(spawned.GameObject);
        Assert.Same(spawned, SimplePool2.Spawn(marker));
    }

    [Fact]
    public void ANewEngineStartsWithEmptyRegistries()
    {
        var clone = SimplePool.Spawn(_hand);
        SimplePool.Despawn(clone);
        Assert.Equal(1, SimplePool.GetStackCount(_hand));

        Roost.Platform.Engine.Current = new Roost.Platform.Engine();
        Assert.Equal(0, SimplePool.GetStackCount(_hand));
    }
}
