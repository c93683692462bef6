/*
 * Checks the ring of recent command lines: how many it keeps and in what order, how a line is
 * stamped, and that writers on several threads do not damage it. The time stamp is set apart from
 * the writing, either by fields or by reading a clock, and later lines reuse it until it is set
 * again. The last test goes through the static sink that passes recorded lines to the attached
 * ring.
 */
using System.Text.RegularExpressions;
using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Tests.Shell;

public class CommandLogTests
{
    [Fact]
    public void The_ring_keeps_the_last_twenty_lines_oldest_first()
    {
        var log = new CommandLog();
        for (int i = 1; i <= 21; i++) log.SetCommand($"Auth:Cs{i}");
        var lines = log.ReceiveCommands;
        // Of 21 lines only the first is pushed out, so the list runs from Cs2 to Cs21. The stamps
        // are not checked, hence the comparison by ending.
        Assert.Equal(20, lines.Count);
        Assert.EndsWith(" : Auth:Cs2", lines[0]);
        Assert.EndsWith(" : Auth:Cs21", lines[^1]);
    }

    /// <summary>
    /// Hours, minutes and seconds are padded to two digits and milliseconds to three: 5 becomes 005
    /// and 42 becomes 042.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 9, 5, "07:05:09.005 : Auth:CsRegister")]
    [InlineData(23, 59, 59, 999, "23:59:59.999 : Auth:CsRegister")]
    [InlineData(0, 0, 0, 42, "00:00:00.042 : Auth:CsRegister")]
    public void Lines_are_stamped_with_padded_fields(int h, int m, int s, int ms, string expected)
    {
        var log = new CommandLog();
        log.SetClock(h, m, s, ms);
        log.SetCommand("Auth:CsRegister");
        Assert.Equal([expected], log.ReceiveCommands);
    }

    [Fact]
    public void Entries_of_one_frame_share_the_frame_clock_reading()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 9, 5, 7, 42));
        var log = new CommandLog();
        log.ReadClock(clock);
        log.SetCommand("Data:CsNegotiation");
        // The clock moves on half a second but is not read again, so the second line keeps .042
        // and does not show .542.
        clock.Advance(0.5);
        log.SetCommand("Data:CsLogin");
        Assert.Equal(["09:05:07.042 : Data:CsNegotiation", "09:05:07.042 : Data:CsLogin"], log.ReceiveCommands);
    }

    /// <summary>
    /// Four threads write 8000 lines in all. They are joined before the ring is read, and the
    /// anchored pattern rejects a line that is cut short or mixed with another.
    /// </summary>
    [Fact]
    public void Appends_from_several_threads_keep_twenty_whole_lines()
    {
        var log = new CommandLog();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++) log.SetCommand($"Lobby:Sc{t}_{i}");
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());
        var lines = log.ReceiveCommands;
        Assert.Equal(20, lines.Count);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d : Lobby:Sc\d_\d+$"), l));
    }

    [Fact]
    public void An_attached_ring_receives_what_the_codecs_record()
    {
        // The sink's target is static state shared with other tests, so it is kept here and put
        // back even when the assertion fails.
        var previous = CommandLogSink.Target;
        try
        {
            var log = new CommandLog();
            log.Attach();
            CommandLogSink.Record("Command:Invalid cmd No57");
            Assert.Contains(log.ReceiveCommands, l => l.EndsWith(" : Command:Invalid cmd No57", StringComparison.Ordinal));
        }
        finally
        {
            CommandLogSink.Target = previous;
        }
    }
}
