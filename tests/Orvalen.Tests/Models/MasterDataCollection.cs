namespace Orvalen.Tests.Models;

/// <summary>
/// The master-data registries, the root scene's one-per-process objects (root controller, alert panel, gesture
/// manager, sound player) and their seams are process-wide; tests that use them run one after another. So does
/// every test with a live session: the root's error paths close every session the process has.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MasterDataCollection
{
    public const string Name = "Master data";
}
