/*
 * Opens the closet in a simulated client, edits the outfit through controller calls or taps, and
 * checks the parts, the recorded events and the messages sent. The closet works on its own
 * closetAvatarParts while the avatar keeps its outfit, so several tests compare the two. Messages
 * in world.Sent get no answer here: a test either runs frames until the wait gives up or calls the
 * controller method that takes the answer. Events pile up from the opening on, so tests that
 * compare the whole list clear it first.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.OutfitWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The closet on its own world: what counts as a change, taps and "take off all", the "seen" flags, leaving, the
/// sale panel, the reload after a sale and the waits for the lobby server that give up.
/// </summary>
public sealed class AvatarClosetTests : IDisposable
{
    private readonly OutfitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Edits are "on" or "off" with an inventory id, separated by a comma and a blank. The second
    /// row takes a part off and puts it back, which may change the order of the parts but not the
    /// set, so it must not count as a change.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "", false },
        { "off 205, on 205", false },
        { "off 201", true },
        { "on 208", true },
        { "on 211, off 211", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_outfit_counts_as_changed_when_its_set_of_parts_differs_from_the_avatars(string edits, bool changed)
    {
        var closet = world.Closet();
        // The empty row yields no edits at all, which checks that a freshly opened closet is
        // unchanged.
        foreach (var edit in edits.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            // The slice keeps the blank before the number, as in " 205"; int.Parse accepts leading
            // white space.
            var id = int.Parse(edit[edit.IndexOf(' ')..], System.Globalization.CultureInfo.InvariantCulture);
            if (edit.StartsWith("on", StringComparison.Ordinal)) closet.closetAvatarParts.EquipAvatarPartsInv(id);
            else closet.closetAvatarParts.DetachAvatarPartsInv(id);
        }
        Assert.Equal(changed, closet.IsChanged());
        // The edits stay in the closet: the avatar still wears what it wore before, whatever the
        // closet holds.
        Assert.Equal(Worn.Order(), Ids(world.Avatar!.GetEquipedPartInvs()!).Order());
    }

    /// <summary>
    /// The worn lists are compared in order: a hat goes on at the end, and the other hair takes the
    /// place of the hair worn. Tapping the worn hair changes nothing and plays no sound, since a
    /// body part can be replaced but not taken off.
    /// </summary>
    [Theory]
    [InlineData(Hat, new[] { Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairA, Hat }, true)]
    [InlineData(TopsA, new[] { Shoes, Bottoms, Skin, Mouth, Eyes, HairA }, true)]
    [InlineData(HairA, new[] { Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairA }, false)]
    [InlineData(HairB, new[] { Shoes, Bottoms, TopsA, Skin, Mouth, Eyes, HairB }, true)]
    public void A_tap_puts_a_part_on_takes_clothes_off_and_leaves_a_worn_body_part(int invId, int[] worn, bool sound)
    {
        var closet = world.Closet();
        world.Events.Clear();
        closet.OnTap(invId);
        Assert.Equal(worn, Ids(closet.closetAvatarParts.GetEquipedPartInvs()));
        Assert.Equal(sound ? ["se Button1"] : [], world.Events);
        // The Tops page shows 209 then 205: their wear marks follow the outfit.
        Assert.Equal((false, worn.Contains(TopsA)), (Marked(closet, 0), Marked(closet, 1)));
    }

    private static bool Marked(AvatarClosetController closet, int tile) => closet.avatarClosetParts[tile]!.wearMark!.SceneObject.ActiveSelf;

    [Fact]
    public void Taking_everything_off_keeps_the_body_parts_and_hides_the_wear_marks()
    {
        var closet = world.Closet();
        // The hat is added first so that the reset has to remove a part put on during this visit
        // as well as the clothes the avatar came with.
        closet.OnTap(Hat);
        Assert.True(Marked(closet, 1));
        closet.ResetAvatarParts();
        Assert.Equal([Skin, Mouth, Eyes, HairA], Ids(closet.closetAvatarParts.GetEquipedPartInvs()));
        Assert.False(Marked(closet, 1));
        Assert.True(closet.IsChanged());
    }

    [Fact]
    public void Every_release_stores_the_parts_seen_flag_and_hides_its_new_mark()
    {
        var closet = world.Closet();
        var tops = closet.avatarClosetParts;
        Assert.True(tops[0]!.newMark!.SceneObject.ActiveSelf);
        world.Tap(tops[0]!);
        // A held press must count as looking at the part, just as the short tap above does.
        world.Hold(tops[1]!, 0.3, 0.3);
        Assert.False(tops[0]!.newMark!.SceneObject.ActiveSelf);
        Assert.False(tops[1]!.newMark!.SceneObject.ActiveSelf);
        // Stored at once: a fresh read of the same store knows both parts.
        var reread = new FlagManager(() => new Preferences(Path.GetDirectoryName(world.Prefs.FilePath)!));
        // The flags go by part id (111 and 110), not by the inventory ids that OnTap takes. Part
        // 112 was not touched, so it must stay unseen.
        Assert.True(reread.HasFlag(111, FlagManager.Kind.AvatarParts) && reread.HasFlag(110, FlagManager.Kind.AvatarParts));
        Assert.False(reread.HasFlag(112, FlagManager.Kind.AvatarParts));
    }

    [Fact]
    public void Leaving_unchanged_goes_at_once_and_a_changed_outfit_asks_first()
    {
        var closet = world.Closet();
        world.Events.Clear();
        closet.GoToLobby();
        Assert.Equal(["se Button1", "switch Lobby True"], world.Events);

        // A second closet is opened in the same world, and the events are cleared again after the
        // tap so that only the leaving is compared.
        var changed = world.Closet();
        changed.OnTap(Hat);
        world.Events.Clear();
        changed.GoToLobby();
        Assert.Equal(["se Button1", "ask " + ConstPhrase.AvatarPartSaveAskMessage], world.Events);
        Assert.True(changed.dontTouch!.ActiveSelf);
        // Answering no leaves without saving: the switch comes within the next two frames, no
        // message goes out and the avatar's outfit stays as it was.
        world.No!();
        world.Driver.Frames(2);
        Assert.Equal("switch Lobby True", world.Events[^1]);
        Assert.Empty(world.Sent);
        Assert.Equal(Worn.Order(), Ids(world.Avatar!.GetEquipedPartInvs()!).Order());
    }

    [Fact]
    public void A_sale_that_changes_nothing_says_so_and_the_panel_shows_the_totals()
    {
        var closet = world.Closet();
        var panel = closet.sellSurplusPanel!;
        // The argument is the total after the sale, not the gain. The avatar has 20, so 20 means
        // nothing would be sold, and a negative total is treated the same way.
        foreach (var nothing in new[] { 20, -3 })
        {
            world.Events.Clear();
            closet.ShowSellSurplusPanel(nothing);
            Assert.Equal([$"alert {ConstPhrase.SurplusSellAlertTitle}: {ConstPhrase.SurplusSellNothingParts}"], world.Events);
            Assert.False(panel.IsShown);
        }

        closet.ShowSellSurplusPanel(45);
        world.Driver.Frames(8);
        Assert.Equal(("20", "45", true), (panel.rgemBefore!.Text, panel.rgemAfter!.Text, panel.IsShown));
        // Eight frames are enough for the panel's slide to end; the last argument compares the
        // heights rounded to one decimal place.
        Assert.Equal(AvatarClosetScene.PanelShownY, panel.panelRect!.Transform.LocalPosition.Y, 1);
        panel.ChancelButtonClickOkHandler();
        world.Driver.Frames(8);
        Assert.Equal(AvatarClosetScene.PanelHiddenY, panel.panelRect.Transform.LocalPosition.Y, 1);
        Assert.Empty(world.Sent);

        // The panel must be usable again after a cancel, with its button enabled and the new total
        // in place before any frame runs.
        closet.ShowSellSurplusPanel(50);
        Assert.True(panel.okButton!.Interactable);
        Assert.Equal("50", panel.rgemAfter.Text);
        panel.OkButtonClickHandler();
        // The second press checks that a double click sends only one sale request.
        panel.OkButtonClickHandler();
        Assert.Equal(["Lobby:CsSellSurplusPartsOk"], world.Sent);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void A_reload_keeps_the_page_while_it_exists_and_else_shows_the_last()
    {
        // With nine tiles a page, 19 parts fill two pages and put one part on a third. Removing
        // one leaves 18, so the third page is gone and the second shows nine; removing another
        // leaves 17, so the second page stays and shows eight.
        var closet = (AvatarClosetController)world.Open("closet", 19);
        var view = (IOutfitEditorView)closet;
        closet.OnTouchContents((int)PartsKind.Outerwear);
        closet.OnPageChangeButton(1);
        closet.OnPageChangeButton(1);
        Assert.EndsWith("3/3", view.Info!.Text);
        AvatarPartInventory.RemoveInventories([3001]);
        closet.ReloadCloset();
        Assert.EndsWith("2/2", view.Info.Text);
        Assert.Equal(9, view.Tiles.Count(t => t!.SceneObject.ActiveSelf));
        AvatarPartInventory.RemoveInventories([3002]);
        closet.ReloadCloset();
        Assert.EndsWith("2/2", view.Info.Text);
        Assert.Equal(8, view.Tiles.Count(t => t!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_save_without_an_answer_gives_up_after_120_polls_and_keeps_the_edits()
    {
        var closet = world.Closet();
        closet.OnTap(Hat);
        closet.ChangeAvatarPart();
        Assert.Equal(["Lobby:CsChangeAvatarPart"], world.Sent);
        // A poll a second, in frames of the longest step the clock takes.
        world.Driver.Frames(118 * 3, 1.0 / 3);
        Assert.True(closet.dontTouch!.ActiveSelf);
        Assert.DoesNotContain("alert " + BaseController.TimeOutAlertText, world.Events);
        world.Driver.Frames(12, 1.0 / 3);
        Assert.Contains("alert " + BaseController.TimeOutAlertText, world.Events);
        // Giving up has to release both the touch lock and the saving state, or the player could
        // neither edit nor try again.
        Assert.False(closet.dontTouch.ActiveSelf);
        Assert.False(closet.IsSaving);
        Assert.Contains(Hat, Ids(closet.closetAvatarParts.GetEquipedPartInvs()));
    }

    [Fact]
    public void A_sale_preview_without_an_answer_gives_up_and_a_late_answer_still_opens_the_panel()
    {
        var closet = world.Closet();
        closet.SellSurplusPartsPre();
        Assert.Equal(["Lobby:CsSellSurplusPartsPre"], world.Sent);
        Assert.True(closet.dontTouch!.ActiveSelf);
        world.Driver.Frames(125 * 3, 1.0 / 3);
        // Exactly one alert: the wait must not go on reporting after it has given up.
        Assert.Single(world.Events, "alert " + BaseController.TimeOutAlertText);
        Assert.False(closet.dontTouch.ActiveSelf);
        // This call plays the late answer. Its total of 25 differs from the 20 owned, so the panel
        // opens although the wait has already ended.
        closet.ShowSellSurplusPanel(25);
        Assert.True(closet.sellSurplusPanel!.IsShown);
    }
}
