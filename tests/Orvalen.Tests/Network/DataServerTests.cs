using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Models;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

public sealed class DataServerTests : IDisposable
{
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private static StandInConnection LogIn(DataRig rig)
    {
        var server = rig.Connect();
        rig.Session.Negotiation();
        // Either state ends the login: AvatarReady when Config.Avatars holds a record for the
        // user, AvatarRegister when it does not. Waiting for one alone would hang the other kind
        // of test.
        rig.Until(() => rig.Player.GetState() is PlayerState.AvatarReady or PlayerState.AvatarRegister, "the login and what follows it");
        return server;
    }

    [Fact]
    public void The_login_installs_the_record_sent_unasked_and_a_requested_record_replaces_it()
    {
        using var log = Logger.Capture();
        using var rig = new DataRig();
        rig.Config.Avatars[DataRig.Uid] = AvatarRecord.Veteran(42, "Veteran");
        var server = LogIn(rig);
        var first = rig.Player.Avatar!;
        Assert.Equal((42, 2), (first.ID, first.SupplyCardDecks.Count));

        // Changing the configuration sends nothing by itself; the client sees the new record after
        // CsRequestAvatarInfo.
        rig.Config.Avatars[DataRig.Uid] = AvatarRecord.Newcomer(42, "Renamed");
        rig.Session.CsRequestAvatarInfo();
        rig.Until(() => rig.Player.Avatar!.Name == "Renamed", "the second record");
        Assert.Empty(rig.Player.Avatar!.SupplyCardDecks);
        Assert.Equal(0, rig.Player.NewsNoticeCount);

        // The three frames are CsNegotiation, CsLogin and CsRequestAvatarInfo. The first goes in
        // clear and enciphering starts with the login.
        Assert.Equal([false, true, true], server.Received.Select(f => f.Enciphered));
        Assert.Equal(
            ["Data:CsNegotiation", "Data:ScNegoCert", "Data:CsLogin", "Data:ScLoginCert", "Data:ScAvatarInfo", "Data:CsRequestAvatarInfo", "Data:ScAvatarInfo"],
            rig.CommandLog);
        var cert = server.Sent.Single(f => f.Id == DataHandler.ScLoginCert).Payload;
        // The texts of the payload start after its first two bytes. ReadText moves the position
        // on, so the message must be read before the key.
        var at = 2;
        var message = ReadText(cert, ref at);
        var key = ReadText(cert, ref at);
        Assert.True(log.Contains("DataServer:ScLoginCert " + message));
        // The log may show the server's message, but neither the key that came with it nor the one
        // the client logged in with.
        Assert.False(log.Contains(key));
        Assert.False(log.Contains(DataRig.Key));
        Assert.Empty(rig.RunMain());
    }

    /// <summary>
    /// Reads a 4-byte big-endian byte count and that many UTF-8 bytes, then moves past both. With
    /// "abc" at position 2, the count fills 2 to 5, the text 6 to 8, and the position becomes 9.
    /// </summary>
    private static string ReadText(byte[] payload, ref int at)
    {
        var count = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(payload.AsSpan(at));
        var text = System.Text.Encoding.UTF8.GetString(payload, at + 4, count);
        at += 4 + count;
        return text;
    }

    /// <summary>
    /// The trailing comma in "1,2,3," must not count as a fourth part, and an empty text adds none.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("1,2,3,", 3)]
    public void An_account_without_an_avatar_gets_the_registration_offer(string parts, int added)
    {
        using var rig = new DataRig();
        rig.Config.RegisterParts = parts;
        // Taken after the rig has loaded its master data and before the login, so the difference
        // is what the offer added.
        var offered = AvatarPart.GetRegisterParts().Length;
        LogIn(rig);
        Assert.Equal(PlayerState.AvatarRegister, rig.Player.GetState());
        Assert.Null(rig.Player.Avatar);
        Assert.Equal(offered + added, AvatarPart.GetRegisterParts().Length);
    }

    [Fact]
    public void Summaries_and_story_texts_arrive_in_order_and_change_nothing_until_the_main_thread_runs_them()
    {
        using var rig = new DataRig();
        const int id = 880_501, libId = 880_502;
        var config = rig.Config;
        LogIn(rig);

        config.Profiles[id] = new DataConfig.Profile("Old", 3, "1");
        rig.Session.getOtherAvatarInfo(id);
        // The first answer must have arrived before the profile changes, or the server could
        // answer both requests with "New".
        rig.Until(() => rig.Root.Main.Count == 1, "the first summary");
        config.Profiles[id] = new DataConfig.Profile("New", 4, "2,3");
        rig.Session.getOtherAvatarInfo(id);
        config.Stories[(libId, 2, 1)] = new DataConfig.StoryText("Title", "Sub", "Once upon a time");
        rig.Session.CsGetStory(libId, 2, 1);
        rig.Until(() => rig.Root.Main.Count == 3, "the second summary and the story");
        Assert.Null(OtherAvatar.GetOtherAvatar(id));
        Assert.False(Story.IsLoaded(libId));

        // The two summaries share an id and run in order of arrival, so the later one, "New" with
        // rank 4, is what remains.
        rig.RunMain();
        var profile = OtherAvatar.GetOtherAvatar(id)!;
        Assert.Equal(("New", 4, OtherAvatar.State.Loaded), (profile.Name, profile.Rank, profile.NowState));
        Assert.Equal([2, 3], profile.PartsSet.Select(p => p.PartsID));
        Assert.Equal("Once upon a time", Story.ID(libId)!.Content);
    }

    [Fact]
    public void After_the_server_drops_the_connection_a_reconnect_relogs_in_and_keeps_the_avatar()
    {
        using var rig = new DataRig();
        rig.Config.Avatars[DataRig.Uid] = AvatarRecord.Veteran(42, "Veteran");
        var first = LogIn(rig);
        var avatar = rig.Player.Avatar;

        first.Close();
        // Waits for the report as well as the lost connection, since RunMain would otherwise find
        // nothing to run.
        rig.Until(() => !rig.Session.Connected && rig.Root.Main.Count == 1, "the close report");
        Assert.Equal(["close Data"], rig.RunMain());

        rig.Session.Connect();
        Assert.True(Await(rig.Session.Connecting), "the new connection");
        var second = Await(rig.Listener.Connection(1));
        rig.Session.Relogin();
        rig.Until(() => rig.CommandLog.Contains("Data:ScReloginOk"), "the relogin answer");
        // The relogin is the sole frame the client sends on the new connection. It goes in clear,
        // and the answer is already enciphered.
        var relogin = second.Received.Single();
        Assert.Equal((DataHandler.CsRelogin, false), (relogin.Id, relogin.Enciphered));
        Assert.True(second.Sent.Single().Enciphered);
        // The same object as before the drop, so the relogin did not build a new avatar.
        Assert.Same(avatar, rig.Player.Avatar);

        rig.Endpoint.SendErrorNo(second, 9);
        rig.Until(() => rig.Root.Main.Count == 1, "the error report");
        Assert.Equal(["close Data", "error 9"], rig.RunMain());
    }

    [Fact]
    public void Logging_out_closes_the_session_and_on_a_closed_session_sends_nothing()
    {
        using var rig = new DataRig();
        // No connection has been made yet, so the call must leave both the session and the command
        // log untouched.
        rig.Session.CsLogOut();
        Assert.False(rig.Session.Connected);
        Assert.Empty(rig.CommandLog);

        var server = LogIn(rig);
        rig.Session.CsLogOut();
        Assert.False(rig.Session.Connected);
        // The server's end must finish before its frames are read, or the logout might not be
        // among them yet. The continuation gives Await a result however that end finished.
        Await(server.Ended.ContinueWith(_ => true));
        Assert.Equal(DataHandler.CsLogout, server.Received[^1].Id);
        Assert.True(server.Received[^1].Enciphered);
        // Connect has enabled the close action, yet a close that the client asked for itself must
        // not be reported.
        Assert.Empty(rig.RunMain());
    }
}
