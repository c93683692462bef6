using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>A label with the build number shipped in the text resource "BuildInfo".</summary>
public sealed class BuildInfo : Component
{
    public const string ResourceName = "BuildInfo";

    public Label? BuildInfoText;

    protected override void OnStart() => BuildInfoText?.Text = "Build No." + (ContentStore.Shared.LoadText(ResourceName)?.Trim() ?? "");
}
