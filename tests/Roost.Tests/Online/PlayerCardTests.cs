/*
 * Plays the player-card screens as a player would: a small board is started, the hub is opened,
 * and controls are clicked at their place on the screen. OpenCard does the first steps and returns
 * the card; Tap clicks and then lets time pass for the popups. Results are read from the stored
 * profile as well as from the controls, since a choice has to reach both. Some refreshes come
 * through posted events, so tests post those themselves.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.UI;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Online;

/// <summary>The player card, the avatar picker, the login suggestion and the sign-in dialog on the booted game.</summary>
public sealed class PlayerCardTests : BoardTestBase
{
    private LableInfo OpenCard()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        Root.gameScene!.ShowFeatureBox();
        Assert.True(Host.StepUntil(() => IsOpen(FeatureBox.instance), 3), "the hub never opened");
        // The hub ignores taps for a short time after opening, so the wait goes just past it;
        // otherwise a test's first tap would be lost.
        Host.Step(FeatureBox.TapBlockSeconds + 0.1f);
        return FeatureBox.instance!.labelInfo!;
    }

    /// <summary>
    /// Clicks the control's screen position instead of calling its handler, so the control has to
    /// be reachable there. The 0.6 seconds afterwards let a box finish opening or closing before
    /// the next check.
    /// </summary>
    private void Tap(Component? control)
    {
        Assert.NotNull(control);
        Host.ClickAt(HeadlessHost.ScreenPointOf(control.GameObject));
        Host.Step(0.6f);
    }

    /// <summary>
    /// Pairs a versus score with the rank whose frame the card must show, from rank 0 at no points
    /// to rank 7 at 99,999.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(700, 2)]
    [InlineData(1200, 3)]
    [InlineData(2000, 4)]
    [InlineData(99_999, 7)]
    public void The_card_shows_the_chosen_avatar_in_the_frame_of_the_versus_rank(int score, int rank)
    {
        UseProfile.ScorePvP = score;
        UseProfile.AvatarIDLocal = 3;

        var card = OpenCard();

        // Compares by reference: the card has to use the very sprite GameArt hands out.
        Assert.Same(GameArt.RankFrame(rank), card.frames!.Sprite);
        Assert.Same(GameArt.Avatar(3), card.thumnail!.Sprite);
    }

    [Fact]
    public void Choosing_an_avatar_keeps_it_closes_the_picker_and_the_card_shows_it_when_filled_again()
    {
        var card = OpenCard();
        Tap(card.btnAvatar);
        var picker = PopupSelectAvatar.instance;
        Assert.True(IsOpen(picker), "the picker opens from the avatar");
        Assert.Equal(8, picker!.lableSelect!.lsSelectAvatar.Count);

        Tap(picker.lableSelect.lsSelectAvatar[5].btnAvatar);

        Assert.Equal(5, UseProfile.AvatarIDLocal);
        Assert.False(IsOpen(picker));
        // The card is filled again by this event, which the test posts before it looks at the
        // picture.
        EventDispatcher.PostEvent(EventID.UPDATE_NAME_AVATAR);
        Assert.Same(GameArt.Avatar(5), card.thumnail!.Sprite);
    }

    /// <summary>
    /// An entry of spaces alone counts as empty: the old name stays in the profile and on the
    /// label, and the field closes all the same.
    /// </summary>
    [Theory]
    [InlineData("Robin", "Robin")]
    [InlineData("   ", "Keep")]
    public void The_name_is_edited_on_the_card_and_an_empty_entry_keeps_it(string typed, string shown)
    {
        UseProfile.NamePlayer = "Keep";
        var card = OpenCard();

        Tap(card.btnEdit);
        Assert.True(card.ipfName!.GameObject.ActiveInHierarchy);
        card.ipfName.Value = typed;
        Tap(card.btnConfirm);

        Assert.Equal(shown, UseProfile.NamePlayer);
        Assert.Equal(shown, card.tvName!.Value);
        Assert.False(card.ipfName.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The name derived from the player id counts as untouched. The same name with a digit added
    /// does not, so the field and its confirm button stay hidden.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_suggestion_offers_the_name_entry_only_for_the_untouched_default_name(bool withDigit, bool entryShown)
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        UseProfile.PlayFabId = "ABCDEFGH12345";
        string name = LoginController.DefaultName(UseProfile.PlayFabId);
        UseProfile.NamePlayer = withDigit ? LoginController.WithDigit(name, 4) : name;
        int closed = 0;

        var box = SuggetLoginPvPBox.Setup(false, () => closed++);
        box.Show();
        Host.Step(0.6f);

        Assert.Equal(entryShown, box.ipfName!.GameObject.ActiveInHierarchy);
        Assert.Equal(entryShown, box.btnConfirm!.GameObject.ActiveInHierarchy);
        // A completed link closes the box and refreshes the opener.
        EventDispatcher.PostEvent(EventID.ON_LOGIN_GG_OR_FB_COMPLETE);
        Host.Step(0.6f);
        Assert.False(IsOpen(box));
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_sign_in_dialog_answers_once_with_the_typed_name_or_with_nothing_when_closed()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        // Collects the answers of both dialogs in order, so a dialog that answered twice would
        // show up as an extra entry.
        var answers = new List<string?>();

        var box = SocialSignInBox.Open(new[] { "public_profile", "email" }, answers.Add);
        Host.Step(0.6f);
        Tap(box.btnContinue); // nothing typed: it stays open
        Assert.Empty(answers);
        Assert.True(IsOpen(box));
        Tap(box.ipfAccount); // the tap on Continue took the keyboard away; the player taps the field again
        Assert.True(box.ipfAccount!.IsFocused);
        Host.Input.TypedText = "Zed";
        Host.Frame();
        // Cleared after one frame so that the following frames do not type the name again.
        Host.Input.TypedText = "";
        Assert.Equal("Zed", box.ipfAccount!.Value);
        Tap(box.btnContinue);
        Assert.Equal(new string?[] { "Zed" }, answers);
        Assert.False(IsOpen(box));

        // Closing without a name answers null, which lets the caller tell a cancelled sign-in from
        // one still open.
        box = SocialSignInBox.Open(new[] { "public_profile" }, answers.Add);
        Host.Step(0.6f);
        box.Close();
        Host.Step(0.6f);
        Assert.Equal(new string?[] { "Zed", null }, answers);
    }
}
