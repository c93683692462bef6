/*
 * Calls the match session's reply handlers directly and looks at where each result lands. A bound
 * context without a matchmaking screen isolates the routing, a probe holds main-thread work until
 * a test runs it, and a plain Server stands in for the battle session.
 */
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Tests.Network;

namespace Orvalen.Tests.Lobby;

/// <summary>The match session's handlers without a connection: what reaches the screen, the battle session and the root list.</summary>
public sealed class MatchServerTests : IDisposable
{
    /// <summary>
    /// Adds nothing to Server; the endpoint written to it is what gets read.
    /// </summary>
    private sealed class Target : Server
    {
    }

    // A context of its own, with no matchmaking screen open on its router.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());
    private readonly RootListProbe root = new();
    private readonly Target battle = new();
    private readonly MatchServer match;

    /// <summary>
    /// Field initialisers run before this body, so the context is already bound when the session is
    /// built.
    /// </summary>
    public MatchServerTests()
    {
        match = new MatchServer { Reports = root.Reports };
        match.Battle = () => battle;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Without_a_matchmaking_screen_stage_ids_and_rooms_go_nowhere_and_the_login_asks_for_nothing_more()
    {
        var log = new List<string>();
        match.Codec.CommandLog = log.Add;
        match.ScNegoCert("sig", "ok");
        match.ScStageInfo(1, 2, 3);
        match.ScMatchOk(5);
        match.ScRentoryInfo("h", 1, 5, [1, 2, 3]);
        // The certificate reply triggers the login; the three replies after it send nothing and
        // queue nothing.
        Assert.Equal(["Match:CsLogin"], log);
        Assert.Equal(0, root.Main.Count);
    }

    [Fact]
    public void A_profile_reaches_the_avatar_cache_on_the_main_thread_and_an_empty_parts_text_is_an_empty_outfit()
    {
        match.ScOtherAvatarInfo(7801, "Other", 3, "");
        // The handler has merely queued the profile; the cache gets it when the queue runs.
        Assert.Null(OtherAvatar.GetOtherAvatar(7801));
        root.RunMain();
        var profile = OtherAvatar.GetOtherAvatar(7801)!;
        Assert.Equal(("Other", 3), (profile.Name, profile.Rank));
        Assert.Empty(profile.PartsSet);
    }

    [Fact]
    public void A_parts_text_that_is_not_a_list_of_ids_drops_the_profile()
    {
        Assert.Throws<WireFormatException>(() => match.ScOtherAvatarInfo(7899, "Bad", 1, "1,x"));
        // The bad text throws before anything is queued, so no half-read profile can follow.
        Assert.Equal(0, root.Main.Count);
    }

    [Fact]
    public void The_battle_endpoint_is_written_whole()
    {
        match.ScBattleServerInfo("10.0.0.1", 4000);
        Assert.Equal(("10.0.0.1", 4000), battle.Endpoint);
    }
}
