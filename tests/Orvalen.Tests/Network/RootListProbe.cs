using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>
/// Stands in for the root controller: session reports go to its action list, and <see cref="RunMain"/> takes
/// them as its frame step would, recording each as "error N", "close Name" or "maintenance text".
/// </summary>
internal sealed class RootListProbe
{
    public RootListProbe()
    {
        Reports.Attach(Main, n => Reported.Add("error " + n), name => Reported.Add("close " + name), text => Reported.Add("maintenance " + text));
    }

    public SessionReports Reports { get; } = new();

    public OrvalenCommand Main { get; } = new();

    public List<string> Reported { get; } = [];

    public List<string> RunMain()
    {
        while (Main.Count > 0)
            Main.Take()?.Invoke();
        return Reported;
    }
}
