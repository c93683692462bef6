namespace Orvalen.Engine;

/// <summary>The standard fonts' file names and the setting that names their folder, shared by the renderer's font library and the start-up's check of that setting.</summary>
public static class StandardFonts
{
    public const string FolderVariable = "ORVALEN_FONT_DIR";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string FallbackFile = "DroidSansFallbackFull.ttf";

    public static IReadOnlyList<string> Files { get; } = [RegularFile, BoldFile, FallbackFile];
}
