/*
 * Checks how a ScreenRouter picks the screen that takes a server reply. Open registers a screen
 * and returns a registration whose disposal closes it; Deliver hands the reply to the chosen
 * screen's Queue, while Call runs it before returning. Both return false and log a line when no
 * open screen fits. The Probe screens write what they take into a list shared within a test, so
 * the list shows who ran a reply and when. Each test instance binds a fresh context, and with it a
 * fresh router, until Dispose.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>Which open screen takes a reply: the last opened that is still open, on the router of its own context.</summary>
public sealed class ScreenRouterTests : IDisposable
{
    private readonly ClientContext context = new();
    private readonly IDisposable world;
    private readonly ScreenRouter router;

    public ScreenRouterTests()
    {
        // The bind has to precede the next line, because Current yields the router of the context
        // bound at that moment.
        world = ClientContext.Bind(context);
        router = ScreenRouter.Current;
    }

    public void Dispose() => world.Dispose();

    /// <summary>A screen that takes shop replies; its action list is run by <see cref="RunList"/>.</summary>
    private sealed class Probe(string name, List<string> taken) : IShopReplies
    {
        private readonly List<Action> list = [];

        public void Queue(Action reply) => list.Add(reply);

        /// <summary>
        /// Name and item id together tell which screen took which reply, such as "b 7".
        /// </summary>
        public void BuyShopItemResult(bool buySuccess, int shopItemId, int invId) => taken.Add($"{name} {shopItemId}");

        public int Pending => list.Count;

        public void RunList()
        {
            foreach (var action in list) action();
            list.Clear();
        }
    }

    /// <summary>
    /// Being a Component, this screen can be destroyed along with its scene object. It keeps queued
    /// replies without running them, so they can be counted.
    /// </summary>
    private sealed class ComponentScreen : Component, IShopReplies
    {
        public List<Action> List { get; } = [];

        public void Queue(Action reply) => List.Add(reply);

        public void BuyShopItemResult(bool buySuccess, int shopItemId, int invId) { }
    }

    // Each case: what is opened and closed ("+a" opens a, "-a" closes it), then who takes the reply (none: dropped).
    public static TheoryData<string, string[], string?> Openings => new()
    {
        { "never opened", [], null },
        { "opened and closed", ["+a", "-a"], null },
        { "open", ["+a"], "a" },
        { "opened twice", ["+a", "+b"], "b" },
        { "opened twice, the later closed", ["+a", "+b", "-b"], "a" },
        { "opened twice, the earlier closed", ["+a", "+b", "-a"], "b" },
        { "closed twice", ["+a", "-a", "-a", "+b"], "b" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_reply_goes_to_the_last_opened_screen_still_open_or_is_dropped_with_a_log_line(string what, string[] steps, string? taker)
    {
        using var log = Logger.Capture();
        var taken = new List<string>();
        // Registrations stay here after they are disposed, so a step can close the same screen
        // again; the second disposal must change nothing for screens opened later.
        var screens = new Dictionary<string, (Probe Screen, IDisposable Registration)>();
        foreach (var step in steps)
        {
            var name = step[1..];
            if (step[0] == '+')
            {
                var probe = new Probe(name, taken);
                screens[name] = (probe, router.Open(probe));
            }
            else
            {
                screens[name].Registration.Dispose();
            }
        }

        var delivered = router.Deliver<IShopReplies>("ScBuyShopItemResult", s => s.BuyShopItemResult(true, 7, 1));
        Assert.Equal(taker is not null, delivered);
        // Deliver only queues: nothing may be taken until a screen runs its own list.
        Assert.Empty(taken);
        // Closed screens run their lists as well, so a reply queued on the wrong one would show
        // up. For +a, +b, -b the result must be just "a 7".
        foreach (var (screen, _) in screens.Values)
            screen.RunList();
        Assert.True((taker is null ? [] : new[] { taker + " 7" }).SequenceEqual(taken), what + ": " + string.Join(",", taken));
        Assert.Equal(taker is null, log.Contains("ScreenRouter: dropped ScBuyShopItemResult, no open screen takes IShopReplies"));
        Assert.Equal(taker is not null, router.IsOpen<IShopReplies>());
    }

    [Fact]
    public void A_call_runs_at_once_on_the_callers_thread_and_is_dropped_with_a_log_line_when_none_is_open()
    {
        using var log = Logger.Capture();
        var taken = new List<string>();
        var probe = new Probe("a", taken);
        using (router.Open(probe))
        {
            Assert.True(router.Call<IShopReplies>("ScBuyShopItemResult", s => s.BuyShopItemResult(true, 3, 1)));
            Assert.Equal(["a 3"], taken);
            // An empty list shows that Call went past Queue and straight to the screen.
            Assert.Equal(0, probe.Pending);
        }
        Assert.False(router.Call<IShopReplies>("ScBuyShopItemResult", s => s.BuyShopItemResult(true, 4, 1)));
        Assert.Equal(["a 3"], taken);
        Assert.True(log.Contains("ScreenRouter: dropped ScBuyShopItemResult, no open screen takes IShopReplies"));
    }

    [Fact]
    public void A_destroyed_component_screen_takes_nothing_even_before_it_leaves_the_router()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var screen = new SceneObject("shop").AddComponent<ComponentScreen>();
        host.RunFrame();
        using var registration = router.Open(screen);
        Assert.True(router.Deliver<IShopReplies>("ScBuyShopItemResult", _ => { }));
        SceneObject.Destroy(screen.SceneObject);
        // The registration is still undisposed here, so the refusals below come from the component
        // having been destroyed and not from the screen being closed.
        host.RunFrame();
        Assert.False(router.Deliver<IShopReplies>("ScBuyShopItemResult", _ => { }));
        Assert.Null(router.Find<IShopReplies>());
        // The one entry is from the delivery before the destruction; the refused one added
        // nothing.
        Assert.Single(screen.List);
    }

    [Fact]
    public void A_screen_open_on_one_context_takes_nothing_from_another()
    {
        var taken = new List<string>();
        // This context is not bound: Of reaches its router directly, while router belongs to the
        // bound one.
        var other = ScreenRouter.Of(new ClientContext());
        using var registration = other.Open(new Probe("other", taken));
        Assert.NotSame(other, router);
        Assert.Same(router, ScreenRouter.Of(context));
        Assert.False(router.Deliver<IShopReplies>("ScBuyShopItemResult", s => s.BuyShopItemResult(true, 1, 1)));
        Assert.True(other.IsOpen<IShopReplies>());
    }
}
