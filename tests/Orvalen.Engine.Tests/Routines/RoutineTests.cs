/*
 * Checks when routines start, resume and end, to the exact frame and phase. Setup records each
 * phase as it begins in the same list that the routine bodies write to, and Marks turns that list
 * into entries of frame, phase and text. A routine runs up to its first yield inside StartRoutine.
 * Ordinary waits resume in phase 4 and end-of-frame waits in phase 7.
 */
using System.Collections;

namespace Orvalen.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Makes the success step callable from a test, so the test decides when and on which thread
    /// the operation ends.
    /// </summary>
    private sealed class Operation : AsyncOperation
    {
        public void Done() => Succeed();
    }

    /// <summary>
    /// Runs frame 1 before the host exists, so a routine started right afterwards is marked "1.8",
    /// the last phase recorded, and its first chance to resume is in frame 2. The caller owns the
    /// returned TestHost and must dispose of it.
    /// </summary>
    private static (TestHost Test, RoutineHost Host, List<string> Trace) Setup()
    {
        var test = new TestHost();
        var trace = new List<string>();
        test.Host.PhaseStarting += phase => trace.Add($"[{test.Host.Time.FrameCount}.{(int)phase}]");
        test.Step();
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        return (test, host, trace);
    }

    /// <summary>The frame and phase of each mark, e.g. "2.4 after".</summary>
    private static List<string> Marks(List<string> trace)
    {
        var result = new List<string>();
        var at = "0.0";
        foreach (var entry in trace)
        {
            // A bracketed entry such as "[2.4]" moves the current position. Other entries are
            // marks and take the latest position, so text traced by a test must not begin with a
            // bracket.
            if (entry.StartsWith('[')) at = entry[1..^1];
            else result.Add($"{at} {entry}");
        }
        return result;
    }

    /// <summary>
    /// Frame 2 is the first after the start, so at 0.1 s a frame both 0.25 s and 0.3 s fall due in
    /// frame 4, the third one. An unknown value such as 42 waits a frame just as null does, and
    /// even zero seconds does not resume at once.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> Yields => new()
    {
        { "null", () => null, "2.4" },
        { "next frame", () => Wait.NextFrame, "2.4" },
        { "anything else", () => 42, "2.4" },
        { "0.25 s at 0.1 s a frame", () => Wait.Seconds(0.25f), "4.4" },
        { "0.3 s at 0.1 s a frame", () => Wait.Seconds(0.3f), "4.4" },
        { "zero seconds", () => Wait.Seconds(0), "2.4" },
        { "end of frame", () => Wait.EndOfFrame, "2.7" },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void Each_yield_resumes_in_its_phase(string what, Func<object?> yielded, string resumedAt)
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        IEnumerator Body()
        {
            trace.Add("first");
            yield return yielded();
            trace.Add("after");
        }

        host.StartRoutine(Body());
        test.Step(4);
        // Assert.True with a message is used so that a failure names the case and shows the marks
        // that were recorded.
        Assert.True(Marks(trace).SequenceEqual(["1.8 first", $"{resumedAt} after"]), $"{what}: {string.Join(", ", Marks(trace))}");
    }

    [Fact]
    public void Predicates_are_polled_in_phase_four_from_the_next_frame_on()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        var open = false;
        var polls = 0;
        IEnumerator Body()
        {
            yield return Wait.Until(() => { polls++; return open; });
            trace.Add("until");
            yield return Wait.While(() => open);
            trace.Add("while");
        }

        host.StartRoutine(Body());
        test.Step(2);
        open = true;
        test.Step();
        open = false;
        test.Step(2);
        Assert.Equal(["4.4 until", "5.4 while"], Marks(trace));
        // Polled in frames 2, 3 and 4. A fourth poll would mean that the predicate was also tried
        // at the moment it was yielded.
        Assert.Equal(3, polls);
    }

    /// <summary>
    /// The second yield happens while phase 7 of frame 2 is running. It must wait for frame 3, or a
    /// loop on EndOfFrame would never leave the frame.
    /// </summary>
    [Fact]
    public void End_of_frame_yielded_at_the_end_of_a_frame_waits_for_the_next_one()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            trace.Add("a");
            yield return Wait.EndOfFrame;
            trace.Add("b");
        }

        host.StartRoutine(Body());
        test.Step(2);
        Assert.Equal(["2.7 a", "3.7 b"], Marks(trace));
    }

    /// <summary>
    /// Frames are lost just to the inner routine's own yield. In phase 4 of frame 2 the outer one
    /// goes on at once, passes through a routine that ends without yielding and starts another,
    /// whose yield then lasts until frame 3. Waiting on a handle behaves like yielding the
    /// enumerator.
    /// </summary>
    [Fact]
    public void A_nested_routine_resumes_its_outer_as_soon_as_it_ends()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        IEnumerator Inner()
        {
            trace.Add("inner start");
            yield return null;
            trace.Add("inner end");
        }
        IEnumerator Immediate()
        {
            trace.Add("immediate");
            yield break;
        }
        IEnumerator Outer()
        {
            yield return Inner();
            trace.Add("outer after inner");
            yield return Immediate();
            trace.Add("outer after immediate");
            var other = host.StartRoutine(Inner());
            yield return other;
            trace.Add("outer after handle");
        }

        host.StartRoutine(Outer());
        test.Step(3);
        Assert.Equal(
            [
                "1.8 inner start", "2.4 inner end", "2.4 outer after inner", "2.4 immediate", "2.4 outer after immediate",
                "2.4 inner start", "3.4 inner end", "3.4 outer after handle",
            ],
            Marks(trace));
    }

    [Fact]
    public void An_async_operation_finished_on_another_thread_resumes_the_routine_in_the_next_phase_four()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        var operation = new Operation();
        var notified = 0;
        operation.Completed += _ => Interlocked.Increment(ref notified);
        IEnumerator Body()
        {
            yield return operation;
            trace.Add("done");
        }

        host.StartRoutine(Body());
        test.Step();
        var worker = new Thread(operation.Done);
        worker.Start();
        // Joining makes sure that the operation is finished before frame 3 begins, so the expected
        // mark does not depend on thread timing.
        worker.Join();
        test.Step();
        Assert.Equal(["3.4 done"], Marks(trace));
        Assert.Equal(1, notified);
        Assert.True(operation.Succeeded);
        Assert.Equal(1f, operation.Progress);

        var late = 0;
        // A handler added after completion is called at once, so a late subscriber does not miss
        // the result.
        operation.Completed += _ => late++;
        Assert.Equal(1, late);
        var failed = AsyncOperation.Failure("no network");
        Assert.True(failed.IsDone);
        Assert.False(failed.Succeeded);
        Assert.Equal("no network", failed.Error);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_its_waiter_reads_the_failure()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        using var log = Logger.Capture();
        IEnumerator Broken()
        {
            yield return null;
            throw new FormatException("bad value");
        }
        // Declared outside the body so that the test can examine the failed routine after the
        // frames have run.
        Routine? inner = null;
        IEnumerator Outer()
        {
            inner = host.StartRoutine(Broken());
            yield return inner;
            trace.Add($"outer resumed, inner failed: {inner.Failed}");
        }
        IEnumerator Bystander()
        {
            yield return null;
            yield return null;
            trace.Add("bystander");
        }

        host.StartRoutine(Outer());
        host.StartRoutine(Bystander());
        test.Step(2);
        // The waiter resumes in the same phase in which the inner routine throws. The bystander on
        // the same host still reaches its mark one frame later, so the exception did not spread.
        Assert.Equal(["2.4 outer resumed, inner failed: True", "3.4 bystander"], Marks(trace));
        Assert.IsType<FormatException>(inner!.Error);
        Assert.True(inner.IsDone);
        Assert.Contains(log.At(LogLevel.LogFatalError), e => e.Text.Contains("host (RoutineHost): routine threw") && e.Text.Contains("bad value"));
    }

    [Fact]
    public void Routines_end_with_their_host_object_not_with_a_disabled_component()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        var ticks = 0;
        IEnumerator Tick()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                trace.Add("finally");
            }
        }

        var routine = host.StartRoutine(Tick());
        host.Enabled = false;
        test.Step();
        // One tick came from StartRoutine and one from the frame with the component disabled, so
        // Enabled does not hold a routine back. Deactivating the object does end it, and the count
        // stays at 2.
        Assert.Equal(2, ticks);
        host.SceneObject.SetActive(false);
        test.Step();
        Assert.Equal(2, ticks);
        Assert.True(routine.IsDone && routine.WasStopped);
        // The enumerator is disposed when its routine is stopped, which is what makes the finally
        // block run.
        Assert.Equal(["finally"], trace.Where(t => !t.StartsWith('[')));

        using var log = Logger.Capture();
        // On an inactive object the call does not throw. It logs one alert and returns a routine
        // that is already done and whose body never ran, so the tick count is unchanged.
        var refused = host.StartRoutine(Tick());
        Assert.True(refused.IsDone);
        Assert.Single(log.At(LogLevel.LogAlert));
        Assert.Equal(2, ticks);

        host.SceneObject.SetActive(true);
        var again = host.StartRoutine(Tick());
        SceneObject.Destroy(host.SceneObject);
        // Destroying the object ends the routine without another frame, and starting one on the
        // destroyed host throws instead of logging.
        Assert.True(again.IsDone);
        Assert.Throws<ObjectDestroyedException>(() => host.StartRoutine(Tick()));
    }

    [Fact]
    public void Stop_and_stop_all_end_routines_and_resume_their_waiters_next_frame()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        IEnumerator Forever()
        {
            while (true) yield return null;
        }
        var first = host.StartRoutine(Forever());
        var second = host.StartRoutine(Forever());
        IEnumerator Waiter()
        {
            yield return first;
            trace.Add("first ended");
        }
        // The waiter lives on a second host, so a routine can wait for one that belongs to another
        // object, and stopping routines on the first host does not end the waiter.
        var other = new SceneObject("other").AddComponent<RoutineHost>();
        other.StartRoutine(Waiter());

        host.StopRoutine(first);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        // StopRoutine marks the routine as done immediately, but its waiter has to wait for phase
        // 4 of the next frame.
        test.Step();
        Assert.Equal(["2.4 first ended"], Marks(trace));
        Routine.StopAll(host);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_routine_that_waits_for_seconds_counts_scaled_time()
    {
        var (test, host, trace) = Setup();
        using var _ = test;
        IEnumerator Body()
        {
            yield return Wait.Seconds(1);
            trace.Add("one second");
        }
        host.StartRoutine(Body());
        // Set after the wait has begun, so the wait must add up scaled frame time as it passes and
        // not fix its end in advance. Each 0.1 s frame counts 0.05 s: 19 frames give 0.95 s, and
        // the twentieth, frame 21, completes the second.
        test.Host.Time.TimeScale = 0.5f;
        test.Step(19, 0.1);
        Assert.Empty(Marks(trace));
        test.Step(1, 0.1);
        Assert.Equal(["21.4 one second"], Marks(trace));
    }
}
