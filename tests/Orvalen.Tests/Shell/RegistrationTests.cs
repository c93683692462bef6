/*
 * Drives the registration screen from the offer of three outfits to a created avatar, a refusal, a
 * timeout or an account transfer. The constructor empties the inventories, sets the player's state
 * and logs in before it opens the screen, because the screen asks for its offer as it starts.
 * Offer waits until that offer has arrived and been drawn, and Ready adds a name and a chosen slot
 * so that the OK button can be used. A step lasts 0.1 s, which turns the step counts in the tests
 * into times.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Data;
using Orvalen.Tests.Models;
using Orvalen.Tests.Network;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The registration screen against the stand-in's lobby and data servers, frame by frame at 0.1 s.</summary>
public sealed class RegistrationTests : IDisposable
{
    private readonly ScreenWorld w = new();

    public RegistrationTests()
    {
        DataRig.LoadMasterData();
        // The inventories are reached statically and not through the world, so they are emptied
        // here and again in Dispose to keep the parts and cards of one test out of the next.
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
        w.Player.SetState(PlayerState.AvatarRegister);
        w.LogIn();
        w.Open(State.Register);
    }

    public void Dispose()
    {
        w.Dispose();
        AvatarPartInventory.ResetData();
        CardInventory.Clear();
    }

    /// <summary>
    /// Throws a clear error when the screen is gone. A test that expects it to be gone asks
    /// RegisterController.Instance for null instead.
    /// </summary>
    private RegisterController Screen => RegisterController.Instance ?? throw new InvalidOperationException("no registration screen");

    private bool Usable(Button? button) => button!.Interactable;

    /// <summary>The offer the screen asked for when it started arrives and every picture is composed.</summary>
    private void Offer()
    {
        w.StepUntil(() => Screen.offeredOutfits.Length == 3 && Screen.avatarImage.All(a => a.OK), "three composed outfits");
    }

    /// <summary>
    /// The default name has four characters, one more than the minimum, so with a slot chosen and
    /// the transfer field empty the OK button is usable.
    /// </summary>
    private void Ready(string name = "Orva", int slot = 1)
    {
        Offer();
        w.Type(Screen.InputNameField!, name);
        Screen.SelectAvatar(slot);
    }

    [Fact]
    public void Three_outfits_fill_in_and_retake_waits_two_seconds_after_the_last_picture()
    {
        Assert.False(Usable(Screen.retakeButton));
        Offer();
        Assert.Equal([[1, 3, 5, 6, 8, 9, 10], [2, 4, 5, 7, 8, 9, 10], [1, 4, 5, 6, 8, 9, 11]], Screen.offeredOutfits);
        // 18 steps make 1.8 s, just short of the two-second wait. The 4 steps below bring it to
        // 2.2 s, just past it.
        w.Steps(18);
        Assert.False(Usable(Screen.retakeButton));
        w.Steps(4);
        Assert.True(Usable(Screen.retakeButton));

        Screen.RetakeRegistrationParts();
        Assert.False(Usable(Screen.retakeButton));
        Assert.Equal(-1, Screen.SelectNum);
        // The first outfit of the old offer begins with 1 and that of the new one with 2, so this
        // cannot be satisfied by the offer that was already there.
        w.StepUntil(() => Screen.offeredOutfits.Length == 3 && Screen.offeredOutfits[0][0] == 2, "the other outfits");
        Assert.Equal(["2,3,5,6,8,9,12", "1,3,5,7,8,9,10", "2,4,5,6,8,9,11"], w.Player.ResistrationInfo!);
    }

    [Fact]
    public void Choosing_a_slot_marks_only_that_slot()
    {
        Offer();
        Screen.SelectAvatar(1);
        Assert.Equal([Screen.nonSelect, Screen.selected, Screen.nonSelect], Screen.SelectBack.Select(b => b.Sprite));
        // A slot of -1 means no choice and takes the mark off all three.
        Screen.SelectAvatar(-1);
        Assert.All(Screen.SelectBack, b => Assert.Same(Screen.nonSelect, b.Sprite));
    }

    [Fact]
    public void OK_needs_three_characters_an_outfit_and_an_empty_transfer_field()
    {
        Offer();
        w.Type(Screen.InputNameField!, "Or");
        Screen.SelectAvatar(0);
        Assert.False(Usable(Screen.RegistButtonOk));
        // Typing adds to the text already there: "Or" becomes "Orv", which reaches the three
        // characters needed.
        w.Type(Screen.InputNameField!, "v");
        Assert.True(Usable(Screen.RegistButtonOk));
        Screen.SelectAvatar(-1);
        Assert.False(Usable(Screen.RegistButtonOk));
        Screen.SelectAvatar(2);
        // Text in the transfer field turns the screen over to the transfer: its button goes on and
        // OK goes off, although name and outfit are still valid. Emptying the field reverses both.
        w.Type(Screen.transCode!, "X");
        Assert.True(Usable(Screen.transButton));
        Assert.False(Usable(Screen.RegistButtonOk));
        Screen.transCode!.Text = "";
        Assert.False(Usable(Screen.transButton));
        Assert.True(Usable(Screen.RegistButtonOk));
    }

    [Fact]
    public void A_created_avatar_is_fetched_its_cards_marked_seen_and_the_lobby_opens()
    {
        // Puts a record under the player's id, so that the data server has something to hand out
        // once the avatar is created.
        w.Servers.DataConfig.Avatars[ScreenWorld.Uid] = AvatarRecord.Veteran(42, "Orva");
        Ready();
        Screen.OKAvatarName();
        Assert.False(Usable(Screen.RegistButtonOk));
        Assert.True(Screen.DontTouch!.IsRaycastTarget);
        w.StepUntil(() => w.Root.State == State.Lobby, "the lobby switch");
        w.Steps(20);
        Assert.Contains("Lobby", w.World.LoadedScreens);
        Assert.Null(RegisterController.Instance);
        var owned = CardInventory.GetAllCardsIds();
        // Assert.All passes on an empty list, so without this line a player with no cards would
        // count as a success.
        Assert.NotEmpty(owned);
        Assert.All(owned, id => Assert.True(w.Flags.HasFlag(id, FlagManager.Kind.Card), $"card {id} not marked seen"));
    }

    [Fact]
    public void A_refused_creation_shows_the_error_and_its_OK_goes_to_the_title()
    {
        // With this starter deck the server refuses the creation. The screen then stays on
        // registration until the alert is answered.
        w.Player.StarterDeck = 7;
        Ready();
        Screen.OKAvatarName();
        w.StepUntil(() => w.AlertText == RegisterController.CreateAvatarFailedText, "the creation error");
        Assert.Equal(State.Register, w.Root.State);
        w.Answer();
        Assert.Equal(State.Title, w.Root.State);
    }

    [Fact]
    public void A_record_that_never_comes_times_out_once_a_second_and_returns_to_the_title()
    {
        Ready();
        Screen.OKAvatarName();
        // Steps are counted from the first poll, so the time the creation request takes does not
        // blur the limit. No avatar record was set up, so the wait cannot succeed.
        w.StepUntil(() => Screen.timeoutCounter >= 1, "the first poll of the wait");
        // 1190 steps are 119 s and must not end the wait. The 25 steps below reach 121.5 s, by
        // which time it has to be over.
        w.Steps(1190);
        Assert.Equal(0, w.TitleReturns);
        w.Steps(25);
        Assert.Equal(1, w.TitleReturns);
        Assert.Equal(BaseController.TimeOutAlertText, w.AlertText);
    }

    [Fact]
    public void An_accepted_transfer_code_replaces_the_account_keeps_a_backup_until_the_new_login_and_starts_over()
    {
        var before = File.ReadAllBytes(w.Player.FilePath);
        w.Type(Screen.transCode!, "T0K3N");
        // Holds the server's answer back so that the state in between can be seen: button off,
        // checking text shown and this screen noted as the asker. Leaving the block lets the
        // answer through.
        using (w.Servers.LobbyEndpoint.HoldAnswers())
        {
            Screen.OKTransCode();
            Assert.False(Usable(Screen.transButton));
            w.Steps(2);
            Assert.Equal(RegisterController.TransCheckingText, w.AlertText);
            Assert.Same(Screen, w.Root.TransferAsker);
        }
        w.StepUntil(() => w.AlertText == RegisterController.TransAcceptedText, "the transfer answer");
        Assert.Equal(("moved-account", "moved-password"), (w.Player.Name, w.Player.Password));
        var reread = new Player(Path.GetDirectoryName(w.Player.FilePath)!, () => w.World.Preferences);
        Assert.True(reread.LoadData());
        Assert.Equal("moved-account", reread.Name);
        Assert.Equal(before, File.ReadAllBytes(w.Player.BackupPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(w.Player.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(w.Player.BackupPath));
        }
        Assert.Equal(0, w.TitleReturns);
        // The new account is already saved at this point, but the return to the title waits for
        // the player's answer.
        w.Answer();
        Assert.Equal(1, w.TitleReturns);

        // The old account can be recovered until the new one has proved itself: a successful login
        // removes the backup. The second Player shares the folder, so it deletes the same file.
        reread.LoginSuccess(3002, "k");
        Assert.False(File.Exists(w.Player.BackupPath));
    }

    [Fact]
    public void A_refused_transfer_code_says_so_and_gives_the_button_back()
    {
        using var log = Logger.Capture();
        w.Type(Screen.transCode!, "WRONG");
        Screen.OKTransCode();
        w.StepUntil(() => w.AlertText == RegisterController.TransRefusedText, "the refusal");
        // The button is usable again before the alert is answered, so another code can be tried
        // straight away.
        Assert.True(Usable(Screen.transButton));
        Assert.False(File.Exists(w.Player.BackupPath));
        Assert.Equal(0, w.TitleReturns);
    }

    [Fact]
    public void The_terms_and_privacy_buttons_open_their_pages()
    {
        Screen.OnTermsOfService();
        Screen.OnPrivacyPolicy();
        Assert.Equal([Localization.Get(RegisterController.TermsKey), Localization.Get(RegisterController.PrivacyKey)], w.Pages);
        Assert.All(w.Pages, p => Assert.StartsWith("https://", p));
    }
}
