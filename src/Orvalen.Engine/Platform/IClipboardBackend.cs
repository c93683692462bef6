namespace Orvalen.Engine;

/// <summary>Where clipboard text goes: the desktop's (through SDL) or, without a display, this process only.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}
