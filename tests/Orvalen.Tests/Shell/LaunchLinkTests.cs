/*
 * Follows promo and invite codes from the command line through UrlReceiver to the commands the
 * lobby sends. The constructor wraps the lobby codec's command log so that the two code commands
 * land in sent, then logs in and marks the avatar as ready. Launch replaces the process-wide link
 * values and sends the app to the background and back; a test then opens a scene and checks sent
 * for exactly one command or none.
 */
using System.Collections.Concurrent;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>Launch-link values given on the command line, read by the receiver and sent by the lobby screen against the stand-in.</summary>
public sealed class LaunchLinkTests : IDisposable
{
    private readonly ScreenWorld w = new();
    /// <summary>
    /// A concurrent queue lets the log add entries while the test reads, whichever thread the log
    /// is called on.
    /// </summary>
    private readonly ConcurrentQueue<string> sent = new();

    public LaunchLinkTests()
    {
        UrlReceiver.LinkValue = LaunchLinks.GetValueInString;
        var previous = w.Lobby.Codec.CommandLog;
        w.Lobby.Codec.CommandLog = line =>
        {
            if (line is "Lobby:CsSendPromoCode" or "Lobby:CsPutInviteCode") sent.Enqueue(line);
            // The earlier log is still called, so whatever relied on it keeps working.
            previous(line);
        };
        w.LogIn();
        w.Player.SetState(PlayerState.AvatarReady);
    }

    public void Dispose()
    {
        // The link values are static and would otherwise be seen by the next test.
        LaunchLinks.Initialise([]);
        w.Dispose();
    }

    private UrlReceiver Receiver => w.Find<UrlReceiver>(UrlReceiver.ObjectName);

    /// <summary>The app as started with these arguments: the receiver reads them when it starts.</summary>
    private void Launch(params string[] args)
    {
        LaunchLinks.Initialise(args);
        w.Host.Post(LifecycleNotice.Background);
        // Each notice gets a step of its own, so the move to the background is handled before the
        // return is posted.
        w.Step();
        w.Host.Post(LifecycleNotice.Foreground);
        w.Step();
    }

    /// <summary>
    /// Gives a wrongly sent command ten steps to show up before a test asserts that there is none.
    /// </summary>
    private void Settle() => w.Steps(10);

    [Fact]
    public void A_promo_link_while_the_lobby_shows_is_sent_once_and_not_again_after_the_background()
    {
        w.Servers.LobbyEndpoint.Account.PromoCodes.Add("SPRING24");
        w.Open(State.Lobby);
        Launch("orvalen://open?promo=SPRING24");
        w.StepUntil(() => !sent.IsEmpty, "the promo code");
        Assert.Equal("SPRING24", Receiver.BeforeCode);
        w.StepUntil(() => w.AlertText == Localization.Get(LobbyController.PromoCodeSuccessText), "the promo success");
        // The link values are unchanged on this second return, so only the receiver's memory of
        // the used code prevents another send.
        w.Host.Post(LifecycleNotice.Background);
        w.Step();
        w.Host.Post(LifecycleNotice.Foreground);
        Settle();
        Assert.Equal(["Lobby:CsSendPromoCode"], sent);
    }

    [Fact]
    public void A_promo_link_outside_the_lobby_waits_for_the_lobby_to_start()
    {
        w.Open(State.Title);
        Launch("--promo=AUTUMN");
        Settle();
        Assert.Empty(sent);
        w.Open(State.Lobby);
        w.StepUntil(() => !sent.IsEmpty, "the promo code");
        Assert.Equal(["Lobby:CsSendPromoCode"], sent);
    }

    [Fact]
    public void An_invite_only_link_leaves_the_promo_absent_and_the_invite_goes_when_the_lobby_starts()
    {
        w.Open(State.Title);
        Launch("orvalen://open?invite=87654321");
        // An absent value is the text "null", not a null reference.
        Assert.Equal("null", Receiver.PromoCode);
        Assert.Equal("87654321", Receiver.InviteCode);
        Settle();
        Assert.Empty(sent);
        w.Open(State.Lobby);
        w.StepUntil(() => !sent.IsEmpty, "the invite code");
        w.StepUntil(() => w.AlertText.StartsWith(OptionManager.InviterText, StringComparison.Ordinal), "the inviter question");
        Assert.Equal(["Lobby:CsPutInviteCode"], sent);

        // Starting the lobby a second time must not send the invite code again.
        w.Open(State.Title);
        w.Open(State.Lobby);
        Settle();
        Assert.Single(sent);
    }

    /// <summary>
    /// The rows are no arguments at all, an invite code with letters, the literal text "null" and a
    /// promo code with a semicolon. All of them must read as absent.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--invite=12ab34")]
    [InlineData("--promo=null", "--invite=null")]
    [InlineData("--promo=bad;value")]
    public void Without_usable_values_both_are_absent_and_nothing_is_sent(params string[] args)
    {
        using var log = Logger.Capture();
        Launch(args);
        Assert.Equal(("null", "null"), (Receiver.PromoCode, Receiver.InviteCode));
        w.Open(State.Lobby);
        Settle();
        Assert.Empty(sent);
    }
}
