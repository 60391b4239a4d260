/*
 * Drives the confirm box, the red notification dot and the rolling credits on a headless host,
 * checking which controls show, what a click reaches and how the popup stack changes. PopupScene
 * gives them a common start: a host with the game's art and a scene holding a camera and a canvas.
 * A popup test then opens its box, steps time past the appear animation and clicks buttons by
 * object name. ConfirmBox.Setup hands back the same box within a scene, so some tests look for
 * leftovers of an earlier use. Each test owns its host and disposes it.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Popups;

/// <summary>A bare scene with a camera and the game's art, for opening popups in.</summary>
internal static class PopupScene
{
    public const string Name = "PopupTestScene";

    public static HeadlessHost Start() => StartIn(null);

    /// <summary>The same, with the player's data in the given folder (null: a fresh one).</summary>
    public static HeadlessHost StartIn(string? dataFolder)
    {
        var host = new HeadlessHost(dataFolder);
        // The art and the scene are registered before Start, which loads the scene by name.
        GameArt.RegisterResources();
        SceneManager.Register(Name, _ =>
        {
            // The canvas made next is named "UI" because NotificationUITests looks it up by that
            // name to parent its button.
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Canvas.Create("UI");
        });
        host.Start(Name);
        return host;
    }
}

public sealed class ConfirmBoxTests
{
    private const string Title = "Notification";
    private const string Message = "Can't Connect to Server. Please check internet and try again";

    /// <summary>
    /// Looks at the whole hierarchy, so a button that is active under a hidden parent counts as not
    /// shown, as does a missing one.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData("", "", "Yes", "No")]
    [InlineData("Sever", "Local", "Sever", "Local")]
    public void Two_buttons_show_the_given_captions_or_yes_and_no(string stringYes, string stringNo, string yes, string no)
    {
        using var host = PopupScene.Start();
        var box = ConfirmBox.Setup();
        box.AddMessageYesNo(Title, "Load your saved progress?", null, null, stringYes, stringNo);
        // 0.6 seconds is long enough for the appear animation to end, so texts and buttons are
        // read in their final state.
        host.Step(0.6f);

        Assert.True(Shown(box.yesBtn) && Shown(box.noBtn));
        Assert.False(Shown(box.closeBtn));
        var texts = host.VisibleTexts();
        Assert.Contains(yes, texts);
        Assert.Contains(no, texts);
        Assert.Contains(Title, texts);
    }

    [Fact]
    public void One_button_after_a_two_button_use_shows_yes_not_the_old_caption()
    {
        using var host = PopupScene.Start();
        // The first use leaves "Sever", "Local" and a visible No button on the box; the second has
        // to overwrite or hide each of them.
        ConfirmBox.Setup().AddMessageYesNo(Title, "Which save?", null, null, "Sever", "Local");
        host.Step(0.6f);
        Assert.True(host.Click("NoButton"));
        host.Frame();

        var box = ConfirmBox.Setup();
        box.AddMessageYes(Title, Message);
        host.Step(0.6f);

        Assert.Equal("Yes", box.textYes!.Value);
        Assert.True(Shown(box.yesBtn));
        Assert.False(Shown(box.noBtn));
        Assert.False(Shown(box.closeBtn));
        var texts = host.VisibleTexts();
        Assert.Contains(Message, texts);
        Assert.DoesNotContain("Sever", texts);
        Assert.DoesNotContain("Local", texts);
    }

    [Theory]
    [InlineData("YesButton")]
    [InlineData("NoButton")]
    public void A_button_closes_the_box_and_then_runs_its_own_action_once(string button)
    {
        using var host = PopupScene.Start();
        var box = ConfirmBox.Setup();
        int yes = 0, no = 0;
        // Both start at values the assertions reject, so an action that never ran cannot pass.
        bool openDuringAction = true;
        int stackDuringAction = -1;
        // Takes its snapshot while the action runs. The box must already be inactive and off the
        // stack by then, or an action that opens another popup would find the old one in its way.
        void Record(ref int count)
        {
            count++;
            openDuringAction = box.GameObject.ActiveSelf;
            stackDuringAction = BoxController.Instance!.Count;
        }
        box.AddMessageYesNo(Title, Message, () => Record(ref yes), () => Record(ref no));
        host.Step(0.6f);
        Assert.Equal(1, BoxController.Instance!.Count);

        Assert.True(host.Click(button));
        host.Step(0.6f);
        Assert.False(host.Click(button)); // the box is gone: a second tap reaches nothing

        // Comparing both counters shows that the other button's action stayed silent: Yes gives
        // (1, 0), No gives (0, 1).
        Assert.Equal(button == "YesButton" ? (1, 0) : (0, 1), (yes, no));
        Assert.False(openDuringAction);
        Assert.Equal(0, stackDuringAction);
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_action_that_asks_again_reopens_the_same_box_once_on_the_stack()
    {
        using var host = PopupScene.Start();
        var box = ConfirmBox.Setup();
        // The action reopens the box from inside its own closing, so the close must be complete
        // before the action runs or it would undo the second Show.
        box.AddMessageYes(Title, "First", () => ConfirmBox.Setup().AddMessageYes(Title, "Second"));
        host.Step(0.6f);

        Assert.True(host.Click("YesButton"));
        host.Step(0.6f);

        Assert.Same(box, ConfirmBox.Setup());
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(1, BoxController.Instance!.Count);
        Assert.Contains("Second", host.VisibleTexts());
        // Full scale shows that the second appearance ran to its end.
        Assert.Equal(Vector3.One, box.mainPanel!.LocalScale);
        // The true argument includes inactive objects, so a hidden duplicate would be found too.
        Assert.Single(GameObject.FindObjectsOfType<ConfirmBox>(true));
    }

    [Fact]
    public void The_close_button_shows_only_when_asked_for_and_closes_without_running_yes()
    {
        using var host = PopupScene.Start();
        int yes = 0;
        var box = ConfirmBox.Setup();
        box.AddMessageYesHasCloseBtn(Title, Message, () => yes++);
        host.Step(0.6f);
        Assert.True(Shown(box.closeBtn));

        // The close button dismisses the box like the others, but the yes counter has to stay at
        // 0.
        Assert.True(host.Click("CloseButton"));
        host.Step(0.6f);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(0, yes);
        Assert.Equal(0, BoxController.Instance!.Count);
    }
}

public sealed class NotificationUITests
{
    [Fact]
    public void The_red_dot_starts_hidden_and_follows_on_and_off()
    {
        using var host = PopupScene.Start();
        var button = UiFactory.Button("FeatureButton", GameObject.Find("UI")!.Transform, "Go", new Vector2(200, 100), Color.White);
        var badge = NotificationUI.Attach(button.Transform);
        host.Frame();
        // Attach leaves the dot hidden. Its "!" is a visible text only while the dot is on, so the
        // text checks confirm what the active flag says.
        Assert.False(badge.warning!.ActiveInHierarchy);

        badge.OnWarning();
        host.Frame();
        Assert.True(badge.warning.ActiveInHierarchy);
        Assert.Contains("!", host.VisibleTexts());

        badge.OffWarning();
        host.Frame();
        Assert.False(badge.warning.ActiveInHierarchy);
        Assert.DoesNotContain("!", host.VisibleTexts());
    }
}

public sealed class CreditBoxTests
{
    [Fact]
    public void The_credits_roll_upward_while_the_box_is_open()
    {
        // Declared before the host, so it is disposed after it and the language setting outlasts
        // the whole scene.
        using var scope = new Roost.Tests.Localization.LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        var box = CreditBox.Setup();
        // Setup opens this box by itself, without a Show; the second call must return the same box
        // and not push it again.
        Assert.Same(box, CreditBox.Setup());
        Assert.Equal(1, BoxController.Instance!.Count);
        host.Frame();
        var text = box.GetComponentInChildren<RunningCredit>()!;
        float start = text.Transform.LocalPosition.Y;

        host.Step(2f);
        float moved = text.Transform.LocalPosition.Y - start;
        // Two seconds can move the text by at most twice its speed, with 1 unit of slack: at a
        // speed of 45 the limit is 91. The lower bound proves that it moved at all.
        Assert.InRange(moved, 1f, 2f * text.moveUpSpeed + 1f);
        Assert.Contains("Thank you for playing!", string.Join("\n", host.VisibleTexts()));
    }

    [Theory]
    [InlineData(90f, 20f, -300f)]   // parent and text together above the top: drops by one credit height
    [InlineData(-90f, -20f, 300f)]  // below the bottom: rises by one credit height
    [InlineData(0f, 20f, 0f)]       // inside: only the step
    public void The_roll_wraps_by_exactly_the_credit_height(float parentY, float textY, float wrap)
    {
        using var host = PopupScene.Start();
        var parent = new GameObject("Holder");
        parent.Transform.LocalPosition = new Vector3(0, parentY, 0);
        var child = new GameObject("Credits");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, textY, 0);
        var roll = child.AddComponent<RunningCredit>();
        roll.topPos = 100;
        roll.bottomPos = -100;
        roll.creditHeight = 300;
        // Advance works from transPosition, so it starts at the child's real position; the last
        // assertion checks that the two stay equal.
        roll.transPosition = child.Transform.LocalPosition;

        roll.Advance(0.1f);

        // The step is 0.1 s at 45 units per second, or 4.5. Parent and text together stand at 110
        // in the first case, above 100, giving 20 + 4.5 - 300 = -275.5. At -110 the result is -20
        // + 4.5 + 300 = 284.5, and inside the limits it is 24.5.
        Assert.Equal(textY + 0.1f * 45f + wrap, child.Transform.LocalPosition.Y, 3);
        Assert.Equal(child.Transform.LocalPosition, roll.transPosition);
    }
}
