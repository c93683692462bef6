namespace Orvalen.Tests.Models;

/// <summary>The master-data registries are process-wide; tests that fill them run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class MasterDataCollection
{
    public const string Name = "Master data";
}
