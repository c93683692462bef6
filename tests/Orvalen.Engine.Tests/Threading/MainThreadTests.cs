/*
 * Checks that only the thread holding a claim passes as the main thread, and that disposing the
 * claim ends this.
 */
namespace Orvalen.Engine.Tests.Threading;

public class MainThreadTests
{
    [Fact]
    public void A_claim_holds_on_its_own_thread_only()
    {
        Exception? offThread = null;
        using (MainThread.Claim())
        {
            Assert.True(MainThread.IsCurrent);
            MainThread.Check("Moving");
            // Records the exception on the other thread, where an unhandled one would end the
            // process. Join makes it ready to inspect.
            var other = new Thread(() => offThread = Record.Exception(() => MainThread.Check("Moving")));
            other.Start();
            other.Join();
        }
        var error = Assert.IsType<WrongThreadException>(offThread);
        Assert.Contains("Moving must run on the main thread", error.Message);
        Assert.False(MainThread.IsCurrent);
        Assert.Throws<WrongThreadException>(() => MainThread.Check("Moving"));
    }
}
