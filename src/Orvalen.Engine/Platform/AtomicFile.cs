/*
 * Replaces a file by writing a uniquely named sibling and renaming it over the target, which stays
 * untouched until that last step.
 */
namespace Orvalen.Engine;

/// <summary>Whole-file writes that never leave a half-written file: a temporary file beside it, flushed, then renamed.</summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = $"{path}.tmp-{Guid.NewGuid():N}";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                // Must precede the rename, or a power cut could leave the new name on unwritten
                // data.
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // TryDelete swallows IO and access errors, so the rethrow keeps the first failure.
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Also true when the file is already absent, since File.Delete accepts that.
    /// </summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool IsTemporary(string fileName) => fileName.Contains(".tmp-", StringComparison.Ordinal);
}
