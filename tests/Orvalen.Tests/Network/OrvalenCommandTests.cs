using Orvalen.Network;

namespace Orvalen.Tests.Network;

public class OrvalenCommandTests
{
    // Stands for a controller: callers append through the field with +=, exactly as sessions do.
    private sealed class Owner
    {
        public OrvalenCommand Commands = new();
    }

    private static List<int> RunAll(OrvalenCommand list, List<int> log)
    {
        while (list.Count > 0)
            list.Take()?.Invoke();
        return log;
    }

    [Fact]
    public void Appends_run_in_order_and_the_same_object_comes_back()
    {
        var list = new OrvalenCommand();
        Assert.Equal(0, list.Count);
        var log = new List<int>();
        Action once = () => log.Add(log.Count);

        var returned = list + once;
        Assert.Same(list, returned);
        list += once;
        list += null;
        list += () => log.Add(99);
        Assert.Equal(4, list.Count);
        Assert.Equal(4, list.Commands.Count);

        Assert.Equal([0, 1, 99], RunAll(list, log));
        Assert.Null(list.Take());
    }

    [Fact]
    public void An_action_may_append_to_its_own_list_while_it_runs()
    {
        var owner = new Owner();
        var log = new List<int>();
        owner.Commands += () =>
        {
            log.Add(1);
            owner.Commands += () => log.Add(2);
        };
        Assert.Equal([1, 2], RunAll(owner.Commands, log));
    }

    [Fact]
    public void Abort_drops_what_is_pending_and_the_list_goes_on()
    {
        var owner = new Owner();
        var list = owner.Commands;
        var log = new List<int>();
        owner.Commands += () => log.Add(1);
        owner.Commands += () => log.Add(2);

        var dropped = owner.Commands.Abort();

        Assert.Equal(2, dropped.Count);
        Assert.Equal(0, owner.Commands.Count);
        owner.Commands += () => log.Add(3);
        Assert.Same(list, owner.Commands);
        Assert.Equal([3], RunAll(owner.Commands, log));
    }

    // Several threads append through the field with += while the main loop takes, runs and now and then aborts.
    // Every action must end up exactly once: run, or in the batch that one abort dropped; never in both, never
    // twice, never lost. An action whose append started after an abort had returned is never dropped by it, and
    // one thread's actions that run do so in the order that thread appended them.
    [Fact]
    public void Concurrent_appends_against_takes_and_aborts_lose_and_duplicate_nothing()
    {
        const int threads = 4, perThread = 5000;
        var owner = new Owner();
        var ran = new List<(int thread, int seq)>();
        var droppedBy = new Dictionary<(int, int), int>();
        var abortsBefore = new int[threads, perThread];
        var actionIds = new Dictionary<Action, (int, int)>(ReferenceEqualityComparer.Instance);
        var idsLock = new Lock();
        int abortsDone = 0;
        using var start = new Barrier(threads + 1);

        var appenders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var id = (t, i);
                Action a = () => ran.Add(id);
                lock (idsLock)
                    actionIds[a] = id;
                abortsBefore[t, i] = Volatile.Read(ref abortsDone);
                owner.Commands += a;
                if (i % 64 == 0)
                    Thread.Yield();
            }
        })).ToList();
        appenders.ForEach(th => th.Start());
        start.SignalAndWait();

        var step = 0;
        while (appenders.Any(th => th.IsAlive) || owner.Commands.Count > 0)
        {
            step++;
            if (step % 997 == 0)
            {
                var dropped = owner.Commands.Abort();
                var n = abortsDone + 1;
                lock (idsLock)
                    foreach (var a in dropped)
                        Assert.True(droppedBy.TryAdd(actionIds[a!], n), "dropped twice");
                Volatile.Write(ref abortsDone, n);
            }
            else
            {
                owner.Commands.Take()?.Invoke();
            }
        }
        appenders.ForEach(th => th.Join());

        Assert.True(abortsDone > 0);
        Assert.Equal(ran.Count, ran.Distinct().Count());
        Assert.Equal(threads * perThread, ran.Count + droppedBy.Count);
        Assert.DoesNotContain(ran, droppedBy.ContainsKey);
        foreach (var ((t, i), n) in droppedBy)
            Assert.True(abortsBefore[t, i] < n, "dropped by an abort that had returned before its append");
        foreach (var g in ran.GroupBy(r => r.thread))
            Assert.Equal(g.Select(r => r.seq).Order(), g.Select(r => r.seq));
    }
}
