/*
 * Tests the data server's login, its relogin and the layout of the avatar record. A Rig holds
 * accounts, configuration and a listener, and RawClient talks to it over real connections. After a
 * login the server sends the record by itself, compressed behind the message id; a relogin gets
 * only its own answer. The last test checks the record's field names without a connection.
 */
using System.IO.Compression;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using Orvalen.StandIn.Tests.Net;

namespace Orvalen.StandIn.Tests.Data;

public class DataHandlerTests
{
    private const int Uid = 1001;
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Accounts.SetSessionKey(Uid, Key);
            // One handler serves all connections of the rig, so the second client in a test meets
            // the same accounts and configuration as the first.
            var endpoint = new DataHandler(new Handshake(Accounts, DataHandler.Ids, Handshake.DefaultAcknowledgement), Config);
            Listener = new StandInListener(() => endpoint);
        }

        public StandInAccounts Accounts { get; } = new();
        public DataConfig Config { get; } = new();
        public StandInListener Listener { get; }

        public void Dispose() => Listener.Dispose();
    }

    private static byte[] Inflated(byte[] payload)
    {
        // The two-byte message id stands outside the compressed part and is skipped.
        using var z = new ZLibStream(new MemoryStream(payload, 2, payload.Length - 2), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        z.CopyTo(plain);
        return plain.ToArray();
    }

    [Fact]
    public void A_login_is_followed_unasked_by_the_record_and_a_relogin_only_by_its_answer()
    {
        using var rig = new Rig();
        rig.Config.Avatars[Uid] = AvatarRecord.Veteran(7, "Vet");
        using (var client = new RawClient(rig.Listener.Port))
        {
            client.Send(DataHandler.CsRequestAvatarInfo);
            client.SendClear(HandshakeIds.CsNegotiation, Uid);
            client.UseKey(Key);
            var nego = client.Receive();
            Assert.Equal(DataHandler.ScNegoCert, RawClient.Id(nego));
            var at = 2;
            client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, RawClient.TextAt(nego, ref at));
            Assert.Equal(DataHandler.ScLoginCert, RawClient.Id(client.Receive()));

            var record = client.Receive();
            Assert.Equal(DataHandler.ScAvatarInfo, RawClient.Id(record));
            var fields = Inflated(record);
            // The inflated fields have no message id in front, so reading starts at 0 and not at
            // 2.
            at = 0;
            Assert.Equal((7, "Vet"), (RawClient.IntAt(fields, ref at), RawClient.TextAt(fields, ref at)));
            // The last byte is checked as well as the first fields, to show that the record
            // arrived to its end.
            Assert.Equal(1, fields[^1]);
            // Only the login's own messages answered; the request before it was refused.
            Assert.Equal([DataHandler.ScNegoCert, DataHandler.ScLoginCert, DataHandler.ScAvatarInfo], RawClient.Accepted(rig.Listener, 0).Sent.Select(f => f.Id));
        }

        using (var again = new RawClient(rig.Listener.Port))
        {
            // Unlike a negotiation, the relogin carries the key itself. It goes out in the clear,
            // and its answer is enciphered.
            again.SendClear(DataHandler.CsRelogin, Uid, Key);
            again.UseKey(Key);
            Assert.Equal(DataHandler.ScReloginOk, RawClient.Id(again.Receive()));
            again.Send(DataHandler.CsRequestOtherAvatarInfo, 99);
            again.Send(DataHandler.CsLogout);
            // Waiting for the server to close after the logout means that the request for avatar
            // 99 has been passed, so the list of sent messages is complete.
            Assert.True(again.Closed());
            Assert.Equal([DataHandler.ScReloginOk], RawClient.Accepted(rig.Listener, 1).Sent.Select(f => f.Id));
        }
    }

    [Fact]
    public void Every_record_field_is_named_once_in_wire_order()
    {
        var names = AvatarRecord.Newcomer(1, "n").Fields().Select(f => f.Name).ToList();
        // The slice from 63 below holds exactly five names, which fixes the total at 68; 68
        // distinct names therefore mean that none repeats.
        Assert.Equal(68, names.Distinct().Count());
        Assert.Equal(["id", "name"], names[..2]);
        // The 24 deck cards fill positions 21 to 44, so a field added or removed before them
        // shifts these names.
        Assert.Equal(["deckCard01Id", "deckCard24Id", "nextIdxTwo"], [names[21], names[44], names[45]]);
        Assert.Equal(["clStoryNum", "energy", "energyMax", "deckCardKind", "hasInvited"], names[63..]);
    }
}
