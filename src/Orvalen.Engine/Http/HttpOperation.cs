using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// One GET, polled once per frame by the caller or yielded by a routine. It finishes on a worker thread;
/// everything it reports is written before <see cref="AsyncOperation.IsDone"/> turns true. Any answer with a
/// status succeeds, whatever the status; only network errors fail.
/// </summary>
public sealed class HttpOperation : AsyncOperation
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource abort = new();
    private string? text;

    internal HttpOperation(Uri? url, string requested)
    {
        Url = url;
        Requested = requested;
        Completed += _ => done.TrySetResult();
    }

    /// <summary>The address as the caller gave it.</summary>
    public string Requested { get; }

    internal Uri? Url { get; }

    /// <summary>None while running and after any answer with a status, whatever the status.</summary>
    public HttpErrorKind ErrorKind { get; private set; }

    /// <summary>The final status code; 0 when the request ended with a network error.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of the final answer (empty on a network error).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text without a byte-order mark.</summary>
    public string Text => text ??= DecodeText(Bytes);

    /// <summary>Completes when the operation is done; never faults.</summary>
    public Task Completion => done.Task;

    internal CancellationToken AbortToken => abort.Token;

    internal bool AbortRequested => abort.IsCancellationRequested;

    /// <summary>Stops the request; a finished operation stays as it was.</summary>
    public void Abort()
    {
        if (!IsDone)
            abort.Cancel();
    }

    private readonly Lock finish = new();

    internal void Succeed(int status, byte[] body)
    {
        lock (finish)
        {
            if (IsDone)
                return;
            StatusCode = status;
            Bytes = body;
            Succeed();
        }
    }

    /// <summary>Ends with a network error; <see cref="AsyncOperation.Error"/> holds the text. A second end is ignored.</summary>
    internal void Fail(HttpErrorKind kind, string text)
    {
        lock (finish)
        {
            if (IsDone)
                return;
            ErrorKind = kind;
            Fail(text);
        }
    }

    internal static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
