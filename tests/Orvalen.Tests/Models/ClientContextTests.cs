/*
 * Checks that model state belongs to the client context that is current when it is written, and
 * how a thread finds its current context. A binding made with Bind lasts until it is disposed, and
 * one made with Run lasts for the action; both are passed on to threads started under them.
 * Without a binding a thread uses the context of its game host, if it has one, and otherwise a
 * fallback. The constructor binds one context for the test, and the tests compare it with further
 * ones.
 */
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

/// <summary>
/// Every piece of model state lives in the client context that wrote it: two contexts side by side share no row,
/// account, inventory entry or seam, and a thread sees the context it is bound to.
/// </summary>
public sealed class ClientContextTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that tests can check that this very context is the current one.
    /// </summary>
    private readonly ClientContext own = new();
    private readonly IDisposable world;

    public ClientContextTests() => world = ClientContext.Bind(own);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns no sprite for any name: the test asks only whether a pool is set, not what it
    /// delivers.
    /// </summary>
    private sealed class NoSprites : ISpritePool
    {
        public Sprite? GetSprite(string? spriteName) => null;
    }

    // What one context writes, and whether a context holds it.
    public static TheoryData<string, Action, Func<bool>> Pieces => new()
    {
        { "card", () => Card.InitData([new CardParam { id = 5 }]), () => Card.ID(5)?.Id == 5 },
        { "card figure", () => Card.InitData([new CardParam { id = 5, charactor_id = 3 }]), () => Card.GetFigureImage(3) != null },
        { "power", () => Power.InitData([new PowerParam { id = 5 }]), () => Power.ID(5).Id == 5 },
        { "stage", () => Stage.InitData([new StageParam { id = 5 }]), () => Stage.ID(5).Id == 5 },
        { "talk", () => Talk.InitData([new TalkParam { id = 5, character_id = 3 }]), () => Talk.ID(5)?.Id == 5 },
        { "talk set", () => Talk.InitData([new TalkParam { id = 5, character_id = 3 }]), () => Talk.GetKindSet(3) != null },
        { "library", () => Library.InitData([new LibraryParam { id = 5, charactor_id = 3 }]), () => Library.CharaID(3)?.Id == 5 },
        { "quest", () => Quest.InitData([new QuestParam { id = 5 }]), () => Quest.ID(5)?.Id == 5 },
        { "quest chapter", () => QuestChapter.InitData([new QuestChapterParam { id = 5, quest_id = 2 }]), () => QuestChapter.GetQuestChapters(2).Length == 1 },
        { "shop item", () => ShopItem.InitData([new ShopItemParam { id = 5 }]), () => ShopItem.ID(5) != null },
        { "notice", () => Notice.InitData([new NoticeParam { id = 5 }]), () => Notice.ID(5)?.Id == 5 },
        { "item", () => Item.InitData([new ItemParam { id = 5 }]), () => Item.Find(5) != null },
        { "achievement", () => Achievement.InitData([new AchievementParam { id = 5 }]), () => Achievement.ID(5)?.Id == 5 },
        { "avatar part", () => AvatarPart.InitData([new AvatarPartParam { id = 5 }]), () => AvatarPart.ID(5) != null },
        {
            "registration parts", () =>
            {
                AvatarPart.InitData([new AvatarPartParam { id = 5 }]);
                AvatarPart.SetRegisterParts([5]);
            },
            () => AvatarPart.GetRegisterParts().Length == 1
        },
        { "story", () => Story.UpdateParam(5, "t", "s", "c"), () => Story.IsLoaded(5) },
        { "lottery", () => RealMoneyItem.InitData([new RealMoneyItemParam { id = 5, tab = 1, order = 2 }]), () => RealMoneyItem.Index(1, 2).Id == 5 },
        {
            "part inventory", () => _ = new AvatarPartInventory(new AvatarPartinventoryParam { inventoryID = 5 }),
            () => AvatarPartInventory.GetAvatarPartInventoryCount() == 1
        },
        { "card inventory", () => _ = new CardInventory(new CardInventoryParam(5, new Card(9))), () => CardInventory.GetCardCount(9) == 1 },
        {
            "mission", () => _ = new AchievementInventory(new AchievementInventoryParam(5, 1, 2, 0, 0, "", null)),
            () => AchievementInventory.GetAchivementInventories().ContainsKey(5)
        },
        { "received notice", () => _ = new NoticeInventory(new NoticeInventoryParam { inventoryID = 5 }), () => NoticeInventory.Find(5) != null },
        { "account", () => Player.Instance.SetData("ren", "secret"), () => Player.Instance.Name == "ren" },
        { "date clock", () => MasterDate.Clock = new ManualClock(), () => MasterDate.Clock is ManualClock },
        { "load alert", () => ConstLoader.ShowAlert = (_, _, _) => { }, () => ConstLoader.ShowAlert != null },
        { "sprite pool", () => SpritePool.Current = new NoSprites(), () => SpritePool.Current != null },
        {
            "caption colours", () => Card.UseCaptionTexts(key => key, _ => "123456"),
            () => new Card(0).ReplaceXPoint("X").Contains("#123456FF", StringComparison.Ordinal)
        },
    };

    /// <summary>
    /// The write runs in the test's own context, and the same check is then made there and in a
    /// second context. A new kind of model state needs a row of its own to be covered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void What_one_context_writes_the_other_does_not_hold(string piece, Action write, Func<bool> holds)
    {
        var other = new ClientContext();
        write();
        Assert.True(holds(), $"{piece}: not held where it was written");
        // Starts as true so that the test also fails if Run does not execute the action.
        bool elsewhere = true;
        other.Run(() => elsewhere = holds());
        Assert.False(elsewhere, $"{piece}: reached another context");
        // Looking from the other context must not replace or clear what the first one holds.
        Assert.True(holds(), $"{piece}: lost once another context was read");
    }

    [Fact]
    public void The_constructor_binding_reaches_the_test_and_contexts_have_their_own_account()
    {
        Assert.Same(own, ClientContext.Current);
        var other = new ClientContext();
        Player? elsewhere = null;
        other.Run(() => elsewhere = Player.Instance);
        Assert.NotSame(Player.Instance, elsewhere);
        // Within one context the player is a single object, so repeated reads must give the same
        // instance.
        Assert.Same(Player.Instance, Player.Instance);
        // The binding ends with the run.
        Assert.Same(own, ClientContext.Current);
    }

    [Fact]
    public void Threads_bound_to_two_contexts_each_see_their_own_rows()
    {
        var first = new ClientContext();
        var second = new ClientContext();
        // Makes each thread wait until the other has written. Without it one thread could finish
        // before the other starts, and a shared table would go unnoticed.
        using var bothWritten = new Barrier(2);
        var seen = new string?[2];
        // An exception that escapes a thread would end the test process, so failures are caught,
        // kept by slot and checked after the joins. The slots are separate, so no lock is needed.
        var failures = new Exception?[2];

        // The bind argument decides how the work gets its context, so the same body covers both
        // Run and Bind.
        Thread Start(int slot, string name, Action<Action> bind)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    bind(() =>
                    {
                        Card.InitData([new CardParam { id = 7, name = name }]);
                        // Both have written the same id before either reads.
                        if (!bothWritten.SignalAndWait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the other thread never wrote");
                        seen[slot] = Card.ID(7)?.Name;
                    });
                }
                catch (Exception e)
                {
                    failures[slot] = e;
                }
            });
            thread.Start();
            return thread;
        }

        var a = Start(0, "first", work => first.Run(work));
        var b = Start(1, "second", work =>
        {
            // Bind is used here directly, and the using block ends the binding before the thread
            // finishes.
            using (ClientContext.Bind(second)) work();
        });
        a.Join();
        b.Join();

        // Checked before the names, so that a timeout or exception is reported itself rather than
        // as a missing name.
        Assert.Equal([null, null], failures);
        Assert.Equal(new[] { "first", "second" }, seen);
        // The rows belong to the contexts and not to the threads, so they can still be read after
        // both threads have ended.
        Assert.Equal("first", Get(first));
        Assert.Equal("second", Get(second));
        // The test's own context took no row from either thread.
        Assert.Null(Card.ID(7));
    }

    [Fact]
    public void A_thread_started_by_a_bound_flow_inherits_the_binding_and_an_unbound_one_falls_back()
    {
        var bound = new ClientContext();
        ClientContext? inherited = null, fallback = null;
        bound.Run(() =>
        {
            // Starting a thread carries the execution context along, and with it the binding that
            // is active inside Run.
            var child = new Thread(() => inherited = ClientContext.Current);
            child.Start();
            child.Join();
        });
        // Suppressing the flow keeps the constructor's binding from reaching the new thread, which
        // then has neither a binding nor a host. The using block restores the flow on the same
        // thread, as the runtime requires.
        using (ExecutionContext.SuppressFlow())
        {
            var loose = new Thread(() => fallback = ClientContext.Current);
            loose.Start();
            loose.Join();
        }
        Assert.Same(bound, inherited);
        Assert.NotNull(fallback);
        // The fallback must be a context of its own, neither the one bound by Run nor the one
        // bound for this test.
        Assert.NotSame(bound, fallback);
        Assert.NotSame(own, fallback);
    }

    [Fact]
    public void A_host_thread_uses_its_host_context_unless_a_binding_says_otherwise()
    {
        ClientContext? onHost = null, hostContext = null, boundOnHost = null;
        var elsewhere = new ClientContext();
        var thread = new Thread(() =>
        {
            // The host is created on the new thread itself, which is what makes its context
            // current there.
            using var host = new GameHost(new ManualClock());
            hostContext = ClientContext.For(host);
            onHost = ClientContext.Current;
            // A binding takes precedence over the host: inside Run the other context is current
            // although the host is still alive.
            elsewhere.Run(() => boundOnHost = ClientContext.Current);
        });
        // If the flow were not suppressed, the thread would inherit the constructor's binding,
        // which outranks the host, and the host's context would not show.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.NotNull(hostContext);
        Assert.Same(hostContext, onHost);
        Assert.Same(elsewhere, boundOnHost);
    }

    /// <summary>
    /// Reads card 7 as the given context sees it; the result is carried out through a local because
    /// Run takes an action without a return value.
    /// </summary>
    private static string? Get(ClientContext context)
    {
        string? name = null;
        context.Run(() => name = Card.ID(7)?.Name);
        return name;
    }
}
