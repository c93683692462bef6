/*
 * Checks how a model raises its events: without listeners, with several in order, and while the
 * list of listeners changes. A small model derived from BaseModel hands its own events to
 * DispatchEvent, and the tests record who was called, in which order and with what sender.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public class BaseModelTests
{
    /// <summary>
    /// DispatchEvent receives the event's current delegate, which is null while nobody has
    /// subscribed.
    /// </summary>
    private sealed class Probe : BaseModel
    {
        public event EventHandler? Changed;
        public event EventHandler<int>? Counted;
        public void RaiseChanged() => DispatchEvent(Changed);
        public void RaiseCounted(int n) => DispatchEvent(Counted, n);
    }

    [Fact]
    public void RaiseWithoutListenerDoesNothing()
    {
        var probe = new Probe();
        probe.RaiseChanged();
        probe.RaiseCounted(3);
    }

    [Fact]
    public void ListenersGetTheModelAsSenderInSubscriptionOrder()
    {
        var probe = new Probe();
        var calls = new List<string>();
        probe.Changed += (s, e) => { Assert.Same(probe, s); Assert.Same(EventArgs.Empty, e); calls.Add("a"); };
        probe.Changed += (s, _) => calls.Add("b");
        probe.Counted += (s, n) => { Assert.Same(probe, s); calls.Add("n" + n); };
        probe.RaiseChanged();
        probe.RaiseCounted(7);
        Assert.Equal(["a", "b", "n7"], calls);
    }

    [Fact]
    public void TwiceSubscribedHandlerRunsTwiceAndOneUnsubscribeRemovesOne()
    {
        var probe = new Probe();
        int calls = 0;
        EventHandler handler = (_, _) => calls++;
        probe.Changed += handler;
        probe.Changed += handler;
        probe.RaiseChanged();
        Assert.Equal(2, calls);
        probe.Changed -= handler;
        probe.RaiseChanged();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void HandlerRemovedDuringRaiseMayRunNowButNotNextTime()
    {
        var probe = new Probe();
        var calls = new List<string>();
        EventHandler? second = null;
        second = (_, _) => calls.Add("second");
        // Delegates are immutable: removing the second handler here builds a new list, while the
        // raise under way goes on with the old one. The first raise therefore still calls
        // "second", and the next raise does not.
        probe.Changed += (_, _) => { calls.Add("first"); probe.Changed -= second; };
        probe.Changed += second;
        probe.RaiseChanged();
        probe.RaiseChanged();
        Assert.Equal(["first", "second", "first"], calls);
    }
}
