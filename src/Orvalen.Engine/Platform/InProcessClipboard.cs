namespace Orvalen.Engine;

/// <summary>A clipboard that lives in this process, for headless runs.</summary>
public sealed class InProcessClipboard : IClipboardBackend
{
    private readonly Lock _lock = new();
    private string _text = "";

    public string GetText()
    {
        lock (_lock)
            return _text;
    }

    public void SetText(string text)
    {
        lock (_lock)
            _text = text ?? "";
    }
}
