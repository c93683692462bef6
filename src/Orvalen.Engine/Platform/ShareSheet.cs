using System.Globalization;
using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// Stands in for a phone's share sheet: nothing leaves the machine. The three values are written to a text
/// file under the data folder's "shared" folder and its path is logged and returned.
/// </summary>
public static class ShareSheet
{
    /// <returns>The written file's path, or null when the image is missing or outside the data folder.</returns>
    public static string? Share(string? text, string? linkText, string? imagePath) =>
        Share(DataFolder.Path, DateTime.Now, text, linkText, imagePath);

    internal static string? Share(string dataFolder, DateTime now, string? text, string? linkText, string? imagePath)
    {
        var image = ImageInFolder(dataFolder, imagePath);
        if (image is null)
        {
            Logger.Alert($"share: image \"{imagePath}\" is missing or outside the data folder; nothing shared");
            return null;
        }
        var folder = Path.Combine(dataFolder, "shared");
        Directory.CreateDirectory(folder);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"share-{stamp}.txt");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"share-{stamp}-{n}.txt");
        var body = new StringBuilder()
            .Append("text: ").Append(text).Append('\n')
            .Append("link: ").Append(linkText).Append('\n')
            .Append("image: ").Append(image).Append('\n');
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(body.ToString()));
        Logger.Write(LogLevel.LogYellow, "share: written to " + path);
        return path;
    }

    private static string? ImageInFolder(string dataFolder, string? imagePath)
    {
        if (string.IsNullOrEmpty(imagePath))
            return null;
        string full;
        try
        {
            full = Path.GetFullPath(imagePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
