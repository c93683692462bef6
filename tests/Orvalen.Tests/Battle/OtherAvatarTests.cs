/*
 * Checks how OtherAvatar caches the profiles of other players by avatar id. GetOtherAvatarInfo
 * creates a profile in the Loading state and sends a request, UpdateParam fills it from a reply,
 * and GetOtherAvatar only looks it up. The constructor replaces the seams for sending, finding
 * parts and the logged-in avatar, so the tests drive this path without a data session. Further
 * tests cover when a profile counts as the player's own and then shows the outfit that avatar
 * wears instead of the parts in the reply.
 */
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.Models;
using Orvalen.Battle;

namespace Orvalen.Tests.Battle;

public sealed class OtherAvatarTests : IDisposable
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and an instance field
    /// would hand out the same ids again. The first id given is 80,001.
    /// </summary>
    private static int nextId = 80_000;

    // The profile cache and the seams below belong to this test's context only.
    private readonly TestWorld world = new();
    private readonly List<int> requests = [];
    private readonly Dictionary<int, AvatarPart> parts = new()
    {
        [1] = new AvatarPart(1) { type = 2 },
        [2] = new AvatarPart(2) { type = 9 },
        [3] = new AvatarPart(3) { type = 5 },
    };

    /// <summary>
    /// Field initializers run before this body, so the test world already exists when the seams are
    /// set. No avatar is logged in unless a test replaces that seam.
    /// </summary>
    public OtherAvatarTests()
    {
        OtherAvatar.SendProfileRequest = requests.Add;
        OtherAvatar.FindPart = id => parts.GetValueOrDefault(id);
        OtherAvatar.LoggedInAvatar = static () => null;
    }

    // Distinct ids keep the profiles of one test apart.
    private static int FreshId() => Interlocked.Increment(ref nextId);

    /// <summary>
    /// Part 50 is not in the parts table, so finding it in a profile proves that the outfit came
    /// from this avatar and not from a reply.
    /// </summary>
    private sealed class LoggedIn(int id, string name) : ILoggedInAvatar
    {
        public int ID => id;
        public string Name => name;
        public List<AvatarPart> Outfit { get; } = [new AvatarPart(50) { type = 1 }];
        public List<AvatarPartInventory> Worn { get; } = [new AvatarPartInventory { inventoryID = 7 }];
        public List<AvatarPart> GetEquipedParts() => Outfit;
        public List<AvatarPartInventory>? GetEquipedPartInvs() => Worn;
    }

    public void Dispose() => world.Dispose();

    private sealed class RecordingRequests : IProfileRequests
    {
        public List<int> Asked { get; } = [];

        public void getOtherAvatarInfo(int id) => Asked.Add(id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_goes_to_the_data_session_set_on_the_context_and_is_dropped_with_a_log_line_without_one(bool set)
    {
        // A new world does not carry the seams set in the constructor, so the request takes the
        // default route through ProfileRequests.Current. The local list hides the field of the
        // same name.
        using var fresh = new TestWorld();
        var requests = new RecordingRequests();
        if (set) ProfileRequests.Current = requests;
        using var log = Logger.Capture();

        var profile = OtherAvatar.GetOtherAvatarInfo(4711);

        Assert.Equal(OtherAvatar.State.Loading, profile.NowState);
        Assert.Equal(set ? [4711] : [], requests.Asked);
        // The line is expected only where Debugger writes at all; with a session set it must be
        // absent either way.
        Assert.Equal(!set && Debugger.Writes, log.Contains("no data session to ask for avatar"));
        // Back in the outer world's context the id is unknown, which shows that the cache belongs
        // to the context.
        using (ClientContext.Bind(world.Context))
            Assert.Null(OtherAvatar.GetOtherAvatar(4711));
    }

    [Fact]
    public void RequestsUntilLoadedAndNeverAfter()
    {
        int id = FreshId();
        Assert.Null(OtherAvatar.GetOtherAvatar(id));

        var profile = OtherAvatar.GetOtherAvatarInfo(id);
        Assert.Same(profile, OtherAvatar.GetOtherAvatar(id));
        Assert.Equal(OtherAvatar.State.Loading, profile.NowState);
        Assert.Same(profile, OtherAvatar.GetOtherAvatarInfo(id));

        OtherAvatar.UpdateParam(id, "Rin", 12, [1], false);
        Assert.Same(profile, OtherAvatar.GetOtherAvatarInfo(id));

        // Both calls made while the profile was Loading sent a request; the call after UpdateParam
        // sent none, and neither did the plain lookups.
        Assert.Equal([id, id], requests);
        Assert.Equal((OtherAvatar.State.Loaded, "Rin", 12), (profile.NowState, profile.Name, profile.Rank));
    }

    [Fact]
    public void ReplyUnaskedLoadsAndALaterReplyOverwrites()
    {
        int id = FreshId();
        OtherAvatar.UpdateParam(id, "Old", 1, [1, 2], false);
        OtherAvatar.UpdateParam(id, "New", 2, [3], false);
        var profile = OtherAvatar.GetOtherAvatar(id)!;
        Assert.Equal(("New", 2, OtherAvatar.State.Loaded), (profile.Name, profile.Rank, profile.NowState));
        // The second reply replaces the part list instead of adding to it: [1, 2] becomes [3].
        Assert.Equal([3], profile.PartsSet.Select(p => p.PartsID));
        Assert.Empty(requests);
    }

    [Fact]
    public void PartsAreSortedByTypeDescendingAndUnknownIdsSkipped()
    {
        int id = FreshId();
        using var log = Logger.Capture();
        OtherAvatar.UpdateParam(id, "Rin", 1, [1, 404, 2, 3], false);

        var profile = OtherAvatar.GetOtherAvatar(id)!;
        // Parts 1, 2 and 3 have types 2, 9 and 5, so descending type gives 2, 3, 1. Id 404 finds
        // no part and is left out.
        Assert.Equal([2, 3, 1], profile.PartsSet.Select(p => p.PartsID));
        Assert.Same(profile.PartsSet, profile.GetEquipedParts());
        Assert.Null(profile.GetEquipedPartInvs());
        Assert.Equal(Debugger.Writes, log.Contains("404"));
    }

    [Theory]
    [InlineData("Me", true)]
    [InlineData("Someone", false)]
    public void ReplyNamedLikeTheLoggedInAvatarIsTheOwnProfileAndWearsItsOutfit(string name, bool own)
    {
        int id = FreshId();
        // This id differs from the one in the reply, so only the name can make the profile the
        // player's own.
        var me = new LoggedIn(FreshId(), "Me");
        OtherAvatar.LoggedInAvatar = () => me;

        OtherAvatar.UpdateParam(id, name, 1, [1], false);
        var profile = OtherAvatar.GetOtherAvatar(id)!;

        Assert.Equal(own, profile.IsMyAvatar);
        Assert.Equal(own ? [50] : [1], profile.GetEquipedParts().Select(p => p.PartsID));
        Assert.Equal(own ? me.Worn : null, profile.GetEquipedPartInvs());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ProfileCreatedForTheLoggedInAvatarsIdIsOwn(bool sameId, bool own)
    {
        int id = FreshId();
        var me = new LoggedIn(sameId ? id : FreshId(), "Me");
        OtherAvatar.LoggedInAvatar = () => me;
        // No reply has given the profile a name yet, so the id alone decides.
        Assert.Equal(own, OtherAvatar.GetOtherAvatarInfo(id).IsMyAvatar);
    }

    [Fact]
    public void WithoutALoggedInAvatarNoProfileIsOwn()
    {
        int id = FreshId();
        OtherAvatar.UpdateParam(id, "Me", 1, [1], false);
        var profile = OtherAvatar.GetOtherAvatar(id)!;
        Assert.False(profile.IsMyAvatar);
        Assert.Equal([1], profile.GetEquipedParts().Select(p => p.PartsID));
    }

    [Fact]
    public void ReplyNamedLikeTheAccountsAvatarFollowsThatAvatarsOutfit()
    {
        AvatarPartInventory.ResetData();
        try
        {
            // The new objects can be discarded because the constructor registers each one under
            // its inventoryID, where the avatar's update below finds it.
            _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = 601, avatarPart = new AvatarPart(60) { type = 3 } });
            _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = 602, avatarPart = new AvatarPart(61) { type = 7 } });
            var avatar = new Avatar { id = FreshId(), name = "Kai" };
            avatar.UpdateAvatarPartsInventores([601, 602]);
            OtherAvatar.LoggedInAvatar = () => OtherAvatar.OwnAvatar(avatar);

            int id = FreshId();
            OtherAvatar.UpdateParam(id, "Kai", 1, [1], false);
            var profile = OtherAvatar.GetOtherAvatar(id)!;
            Assert.True(profile.IsMyAvatar);
            Assert.Equal([60, 61], profile.GetEquipedParts().Select(p => p.PartsID));
            // The two lists run in different orders: part 61 comes second above, but its inventory
            // 602 comes first here. They must not be paired by index.
            Assert.Equal([602, 601], profile.GetEquipedPartInvs()!.Select(e => e.InventoryID));

            // A new outfit shows at once; the reply's own parts stay cached beside it.
            avatar.UpdateAvatarPartsInventores([602]);
            Assert.Equal([61], profile.GetEquipedParts().Select(p => p.PartsID));
            Assert.Equal([602], profile.GetEquipedPartInvs()!.Select(e => e.InventoryID));
            Assert.Equal([1], profile.PartsSet.Select(p => p.PartsID));
        }
        finally
        {
            // Runs even when an assertion fails, so the registered inventories do not reach other
            // tests.
            AvatarPartInventory.ResetData();
        }
    }
}
