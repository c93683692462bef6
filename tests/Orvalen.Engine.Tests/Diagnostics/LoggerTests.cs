/*
 * Tests how Logger turns arguments into one line, how captures are scoped, and how the memory and
 * file sinks behave at their limits. Most tests open a capture, log something and read the
 * captured entries; the sink tests write LogEntry values to a sink directly. Sinks added to Logger
 * are shared by the process, so they are removed in finally blocks. The private types exist to
 * fail on purpose, because logging must not throw into its caller.
 */
namespace Orvalen.Engine.Tests.Diagnostics;

public class LoggerTests
{
    private sealed class BadToString
    {
        public override string ToString() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Yields one item before failing, so the test can check that the items read so far stay in the
    /// line.
    /// </summary>
    private sealed class BadSequence : System.Collections.IEnumerable
    {
        public System.Collections.IEnumerator GetEnumerator()
        {
            yield return 1;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk gone");
    }

    /// <summary>
    /// Top-level arguments are joined by spaces, nested sequences by commas within brackets. A
    /// string counts as a single value and not as a sequence of characters. A null array and an
    /// array holding one null both give "null", while an empty array gives an empty line.
    /// </summary>
    public static TheoryData<object?[]?, string> Lines => new()
    {
        { null, "null" },
        { [], "" },
        { [null], "null" },
        { [null, null], "null null" },
        { [1, "a", 2.5], "1 a 2.5" },
        { [new[] { 1, 2 }], "[1, 2]" },
        { [new object?[] { "x", null, new[] { 3 } }], "[x, null, [3]]" },
        { [new BadToString()], "<BadToString.ToString failed: InvalidOperationException>" },
        { [new BadSequence()], "[1, <enumeration failed: InvalidOperationException>]" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Any_arguments_make_one_line_without_throwing(object?[]? values, string expected)
    {
        using var log = Logger.Capture();
        Logger.Write(LogLevel.LogBlue, values);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.LogBlue, entry.Level);
        Assert.Equal(expected, entry.Text);
    }

    [Fact]
    public void Long_sequences_are_cut_and_self_containing_ones_end()
    {
        // A list that contains itself would be formatted without end if depth had no limit.
        var selfish = new List<object>();
        selfish.Add(selfish);
        using var log = Logger.Capture();
        Logger.Log(Enumerable.Range(0, 1000), selfish);
        var text = Assert.Single(log.Entries).Text;
        // Items 0 to 63 are printed, which makes 64, and the rest becomes "...".
        Assert.Contains("63, ...]", text);
        // Three levels are opened as brackets; at the fourth the list is printed by its ToString,
        // which gives the type name.
        Assert.EndsWith("[[[System.Collections.Generic.List`1[System.Object]]]]", text);
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        // Its IOException must neither reach the caller of Alert nor keep the capture from getting
        // the line.
        var bad = new ThrowingSink();
        Logger.AddSink(bad);
        try
        {
            using var log = Logger.Capture();
            Logger.Alert("still here");
            Assert.True(log.Contains("still here"));
        }
        finally
        {
            Logger.RemoveSink(bad);
        }
    }

    [Fact]
    public async Task Captures_see_only_their_own_flow_and_stop_on_dispose()
    {
        using var outer = Logger.Capture();
        // Task.Run carries the execution context along, so the outer capture sees a line logged on
        // another thread.
        await Task.Run(() => Logger.Log("inside task"));
        // While the inner capture is open it takes the lines in place of the outer one, so "inner"
        // is missing from the outer list below.
        using (var inner = Logger.Capture())
        {
            Logger.Log("inner");
            Assert.Equal(["inner"], inner.Entries.Select(e => e.Text));
        }
        Logger.Log("outer again");
        Assert.Equal(["inside task", "outer again"], outer.Entries.Select(e => e.Text));

        using var done = new ManualResetEventSlim();
        // The unsafe variant does not pass on the execution context, so this thread logs outside
        // the capture. The event is set after the line is written, which puts the check after the
        // write.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            Logger.Log("foreign thread");
            done.Set();
        }, null);
        done.Wait(TimeSpan.FromSeconds(30));
        Assert.DoesNotContain(outer.Entries, e => e.Text == "foreign thread");
    }

    [Fact]
    public void Memory_sink_keeps_the_newest_lines_under_parallel_writers()
    {
        var sink = new MemoryLogSink(capacity: 100);
        // Parallel writes arrive in no fixed order, so only the count is checked here.
        Parallel.For(0, 1000, i => sink.Write(new LogEntry(LogLevel.Log, DateTime.UtcNow, i.ToString())));
        Assert.Equal(100, sink.Entries.Count);

        sink.Clear();
        // Written in order this time: 150 lines into room for 100 drop the first 50 and leave 50
        // to 149.
        for (var i = 0; i < 150; i++) sink.Write(new LogEntry(LogLevel.Log, DateTime.UtcNow, i.ToString()));
        Assert.Equal(Enumerable.Range(50, 100).Select(i => i.ToString()), sink.Entries.Select(e => e.Text));
    }

    [Fact]
    public void File_sink_rolls_over_at_its_cap()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        // Disposed before the files are examined, so the sink has let go of them by then.
        using (var sink = new FileLogSink(path, maxBytes: 1024))
        {
            for (var i = 0; i < 200; i++) sink.Write(new LogEntry(LogLevel.LogRed, DateTime.UtcNow, $"line {i:000}"));
        }
        Assert.InRange(new FileInfo(path).Length, 1, 1024);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 1024);
        var last = File.ReadAllLines(path)[^1];
        Assert.EndsWith("[LogRed] line 199", last);
        // Outside Windows only the owner may read and write the log.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_reports_its_folder_once_and_the_logger_goes_on()
    {
        using var folder = new TempFolder();
        // A file where the log's folder goes: no one, root included, can write below it.
        var blocked = folder.File("data");
        File.WriteAllText(blocked, "");
        var reported = new List<string>();
        using var sink = new FileLogSink(Path.Combine(blocked, "log.txt"));
        // Subscribed before the sink is added, so the first failure is not missed. Two alerts fail
        // to be written, but the handler must run once, with the full path of the folder and not
        // of the log file.
        sink.WriteFailed += (where, _) => reported.Add(where);
        Logger.AddSink(sink);
        using var log = Logger.Capture();
        try
        {
            Logger.Alert("first");
            Logger.Alert("second");
        }
        finally
        {
            Logger.RemoveSink(sink);
        }
        Assert.Equal([Path.GetFullPath(blocked)], reported);
        Assert.True(log.Contains("second"));
    }
}
