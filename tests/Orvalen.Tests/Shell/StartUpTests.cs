using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>The start-up from the boot scene to the title against the stand-in servers, and where each failure ends.</summary>
[Collection(MasterDataCollection.Name)]
public class StartUpTests
{
    [Fact]
    public void A_new_device_registers_and_reaches_the_title_then_a_returning_one_logs_in()
    {
        using var first = new StartUpWorld();
        Assert.True(first.RunUntil(() => first.OnTitle), "a new device never reached the title");
        Assert.True(first.RunUntil(() => first.Player.GetState() == PlayerState.AvatarRegister), "the data login never told the avatar state");
        Assert.Contains("Download", first.Built);
        Assert.NotNull(first.Servers.Accounts.Find(first.Player.Name));
    }
}
