/*
 * Exercises the object model and resource loading through a headless host: cloning, prefab
 * factories, synchronous and asynchronous loads, rectangle layout, rich text, and tween clean-up
 * on destroy. Each test creates its own host first, builds a small scene, and runs a frame where
 * the checked result depends on one. Prefab registrations, the asset root and the resource cache
 * are reached through static members, so the test that redirects the root puts it back itself.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Tests.Engine;

public class ObjectsAndResourcesTests
{
    /// <summary>
    /// Carries one field for each cloning case: a reference into the hierarchy, a list, a plain
    /// public value, a private field marked Serialize, an unmarked private field and a delegate.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? Target;
        public List<GameObject> Items = new();
        public int Value;
        [Serialize] private int _secret;
        private int _notCopied;
        public Action? Callback;

        public int Secret { get => _secret; set => _secret = value; }
        public int NotCopied { get => _notCopied; set => _notCopied = value; }
    }

    [Fact]
    public void A_clone_copies_fields_points_inside_references_to_the_clones_and_shares_nothing_mutable()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var h = root.AddComponent<Holder>();
        h.Target = child.Transform;
        h.Items.Add(child);
        h.Items.Add(outside);
        h.Value = 7;
        h.Secret = 8;
        h.NotCopied = 9;
        h.Callback = () => { };

        // Instantiate copies the whole hierarchy under root, so the clone is looked up again by
        // component and child name.
        var copy = EngineObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.Find("Child")!;

        Assert.NotSame(child.Transform, childCopy);
        // A reference to an object inside the cloned hierarchy is redirected to its counterpart,
        // in list items too, while Outside lies beyond root and stays the same object.
        Assert.Same(childCopy, hc.Target);
        Assert.Same(childCopy.GameObject, hc.Items[0]);
        Assert.Same(outside, hc.Items[1]);
        Assert.NotSame(h.Items, hc.Items);
        // Value is public and _secret is marked Serialize, so 7 and 8 carry over; _notCopied is
        // private and unmarked, so the clone keeps the default 0 instead of 9.
        Assert.Equal((7, 8, 0), (hc.Value, hc.Secret, hc.NotCopied));
        Assert.Null(hc.Callback);
        Assert.Equal(new Vector3(1, 2, 0), childCopy.LocalPosition);
    }

    [Fact]
    public void Prefabs_are_built_by_their_factory_and_each_instance_is_fresh_and_alive()
    {
        using var host = new HeadlessHost();
        int built = 0;
        Resources.RegisterPrefab("UI/Popups/TestBox", () =>
        {
            // Counts factory runs, which shows whether an instance came from the factory or from
            // copying the template.
            built++;
            var go = GameObject.CreateUI("TestBox");
            var b = go.AddComponent<Button>();
            // The listener captures this run's go, so a button renames its own instance only if
            // the factory ran again for that instance.
            b.OnClick.AddListener(() => go.Name = "clicked");
            return go;
        });
        var template = Resources.Load<GameObject>("UI/Popups/TestBox")!;
        // The loaded template belongs to no scene; instances join one when they are instantiated.
        Assert.Null(template.Scene);
        Assert.Same(template, Resources.Load<GameObject>("UI/Popups/TestBox"));

        var a = EngineObject.Instantiate(template);
        var b2 = EngineObject.Instantiate(template);
        // One run made the template and one each made a and b2. The second Load added none because
        // it returned the same template.
        Assert.Equal(3, built);
        Assert.NotNull(a.Scene);
        Assert.True(a.GetComponent<Button>()!.IsActiveAndEnabled);
        a.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("clicked", a.Name);
        Assert.Equal("TestBox", b2.Name);
    }

    [Fact]
    public void Missing_resources_return_null_with_a_log_line_and_text_assets_load_by_path()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var root = Path.Combine(host.DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Levels"));
        File.WriteAllText(Path.Combine(root, "Resources", "Levels", "Level_12.json"), "{\"a\":1}");
        // The root is shared static state, so it is saved here and restored in the finally block
        // even when an assertion fails.
        var old = AssetPaths.Root;
        AssetPaths.Root = root;
        try
        {
            // Clearing after the switch keeps results cached under the previous root from
            // answering these loads; the clear in the finally block does the same for whatever
            // runs next.
            Resources.ClearCache();
            // The path is relative to the Resources folder and has no extension.
            Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("Levels/Level_12")!.Text);
            Assert.Null(Resources.Load<TextAsset>("Levels/Level_99999"));
            Assert.Null(Resources.Load<GameObject>("UI/Popups/Nope"));
            Assert.True(log.Contains("Resource not found: 'Levels/Level_99999'"));
            Assert.True(log.Contains("Resource not found: 'UI/Popups/Nope'"));
        }
        finally
        {
            AssetPaths.Root = old;
            Resources.ClearCache();
        }
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        Resources.RegisterPrefab("Test/Thing", () => new GameObject("Thing"));
        var req = Resources.LoadAsync<GameObject>("Test/Thing");
        int thread = -1;
        // Subscribed before the frame runs, because the request is finished during host.Frame.
        req.Completed += _ => thread = Environment.CurrentManagedThreadId;
        Assert.False(req.IsDone);
        host.Frame();
        Assert.True(req.IsDone);
        // host.Frame runs on the test's own thread, so a callback raised from a worker thread
        // would record a different id.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.IsType<GameObject>(req.Asset);
    }

    [Fact]
    public void Ui_rectangles_follow_their_anchors_and_keep_world_positions_when_reparented()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("C");
        var panel = GameObject.CreateUI("Panel", canvas.Transform).RectTransform!;
        panel.Place(new Vector2(100, 0), new Vector2(400, 600));
        var corner = GameObject.CreateUI("Corner", panel).RectTransform!;
        // Anchors and pivot all at (1, 1) pin the rectangle's top-right corner to the panel's, so
        // it moves when the panel is resized.
        corner.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        corner.SizeDelta = new Vector2(50, 50);
        corner.AnchoredPosition = Vector2.Zero;
        // Panel centre is at (540 + 100, 960); its top-right corner at (840, 1260).
        Assert.Equal(new RectF(790, 1210, 50, 50), corner.WorldRect);

        panel.SizeDelta = new Vector2(200, 200);
        // The panel's centre stays at (640, 960), so its top-right corner is now (740, 1060), and
        // taking off 50 each way gives (690, 1010).
        Assert.Equal(new RectF(690, 1010, 50, 50), corner.WorldRect);

        // The new parent has a different size and centre, so the local values must be recomputed
        // for the world rectangle to stay the same.
        corner.SetParent(canvas.Transform, worldPositionStays: true);
        Assert.Equal(new RectF(690, 1010, 50, 50), corner.WorldRect);
    }

    [Fact]
    public void Text_wraps_words_and_reads_colour_tags()
    {
        using var host = new HeadlessHost(); // headless text: every character is half the font size wide
        var canvas = Canvas.Create("C");
        var t = GameObject.CreateUI("T", canvas.Transform).AddComponent<Text>();
        t.RectTransform.SizeDelta = new Vector2(80, 400);
        t.FontSize = 20; // 10 px a character: 8 characters a line
        t.Value = "aaaa bbbb cccc";
        // "aaaa bbbb" needs 9 characters and only 8 fit, so each word takes a line of its own.
        Assert.Equal(3, t.LineCount);
        t.Value = "<color=#FF0000>abc</color> def";
        Assert.Equal("abc def", t.PlainText);
        var runs = new List<TextRun>();
        RichText.Parse("<color=#FF0000>abc</color>", true, runs);
        Assert.Equal(new TextRun("abc", Color.Red, null), Assert.Single(runs));
        // A bare < and a tag with an unknown colour are kept as literal text. The list still holds
        // the run from the call before, so the comparison also shows that Parse empties it first.
        RichText.Parse("a < b <color=nope>c", true, runs);
        Assert.Equal("a < b <color=nope>c", string.Concat(runs.Select(r => r.Text)));
        host.Frame();
        Assert.Contains("abc def", host.VisibleTexts());
    }

    [Fact]
    public void Destroying_an_object_kills_the_tweens_on_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Mover");
        var t = go.Transform;
        // This tween is built from a getter and a setter, so SetTarget is what ties it to the
        // object; the kill on destroy relies on that link.
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = new Vector3(x, 0, 0), 10, 1f).SetTarget(t);
        host.Step(0.2f);
        EngineObject.Destroy(go);
        // The count is read after a frame has processed the destruction. Only 0.2 s of the 1 s
        // tween has been played, so it did not simply run out.
        host.Frame();
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }
}
