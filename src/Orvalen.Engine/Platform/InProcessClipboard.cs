namespace Orvalen.Engine;

/// <summary>A clipboard that lives in this process, for headless runs.</summary>
public sealed class InProcessClipboard : IClipboardBackend
{
    private readonly Lock @lock = new();
    private string text = "";

    public string GetText()
    {
        lock (@lock)
            return text;
    }

    public void SetText(string text)
    {
        lock (@lock)
            this.text = text ?? "";
    }
}
