namespace Orvalen.Engine;

/// <summary>
/// Whole files in the data folder, named relative to it ("ovcod.data", "/Result.png": one leading "/" is the
/// folder itself). Writes go to a temporary file that is then renamed, so a crash never leaves half a file.
/// </summary>
public static class DataFiles
{
    /// <summary>The full path of a data-folder file; <see cref="ArgumentException"/> for names that would leave it.</summary>
    public static string PathOf(string name) => PathOf(DataFolder.Path, name);

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The file's bytes, or null when there is no such file.</summary>
    public static byte[]? Read(string name) => ReadFile(PathOf(name));

    /// <summary>Replaces the file as a whole; IOException when the disk refuses, the old file then stays as it was.</summary>
    public static void Write(string name, ReadOnlySpan<byte> bytes) => WriteFile(PathOf(name), bytes);

    internal static string PathOf(string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var relative = name.StartsWith('/') ? name[1..] : name;
        if (SafePath.Problem(relative) is { } problem)
            throw new ArgumentException($"data file \"{name}\": {problem}", nameof(name));
        return Path.Combine(folder, relative);
    }

    internal static byte[]? ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    internal static void WriteFile(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, bytes);
    }
}
