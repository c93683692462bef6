using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// Appends lines to a file. When the file would pass <see cref="MaxBytes"/> it becomes "name.1"
/// (replacing the previous one) and a new file starts, so the log never takes more than twice the cap.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly Lock gate = new();
    private FileStream? stream;
    private bool failureReported;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Path = path;
        MaxBytes = maxBytes;
    }

    /// <summary>A sink on "log.txt" in the data folder.</summary>
    public static FileLogSink InDataFolder(long maxBytes = DefaultMaxBytes) => new(DataFolder.Path + "/log.txt", maxBytes);

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>
    /// Raised once, with the log's folder, the first time a line cannot be written (a disk problem); the line is
    /// lost and later ones are tried again.
    /// </summary>
    public event Action<string, Exception>? WriteFailed;

    public void Write(in LogEntry entry)
    {
        var bytes = Encoding.UTF8.GetBytes(entry.ToString() + "\n");
        try
        {
            WriteLocked(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Action<string, Exception>? report;
            lock (gate)
            {
                try
                {
                    stream?.Dispose();
                }
                catch (Exception) when (stream is not null)
                {
                    // Its unwritten bytes are the lost line.
                }
                stream = null;
                report = failureReported ? null : WriteFailed;
                failureReported = true;
            }
            report?.Invoke(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)) ?? Path, e);
            throw;
        }
    }

    private void WriteLocked(byte[] bytes)
    {
        lock (gate)
        {
            var file = stream ??= Open();
            if (file.Length > 0 && file.Length + bytes.Length > MaxBytes)
            {
                file.Dispose();
                stream = null;
                File.Move(Path, Path + ".1", overwrite: true);
                file = stream = Open();
            }
            file.Write(bytes, 0, (int)Math.Min(bytes.Length, MaxBytes));
            file.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private FileStream Open()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(Path, options);
    }
}
