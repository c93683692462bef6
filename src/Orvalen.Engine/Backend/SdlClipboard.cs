namespace Orvalen.Engine.Backend;

/// <summary>The desktop clipboard through SDL (needs a window, so the host installs it once the window exists).</summary>
internal sealed class SdlClipboard : IClipboardBackend
{
    public string GetText() => Sdl.GetClipboardText();

    public void SetText(string text) => Sdl.SetClipboardText(text);
}
