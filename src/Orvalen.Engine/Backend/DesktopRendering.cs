namespace Orvalen.Engine.Backend;

/// <summary>
/// Puts the engine's drawing and input on a desktop window: fonts, the renderer, window input, and the
/// screen size with pending resolution requests taken at the start of each frame.
/// </summary>
public sealed class DesktopRendering : IDisposable
{
    private readonly DesktopGame game;
    private readonly IDisposable resolution;

    private DesktopRendering(DesktopGame game, GameHost host, FontLibrary fonts)
    {
        this.game = game;
        Fonts = fonts;
        Renderer = new MonoGameRenderer(game.GraphicsDevice, fonts);
        Graphics.Backend = Renderer;
        Label.Measurer = fonts;
        Engine.Fonts.Attach(fonts.AddFont);
        UpdateScreen();
        RenderSystem.Install(host);
        // Each frame's first pass clears the window (or the renderer does): no clear of its own before it.
        game.ClearsEachFrame = false;
        EventSystem.Install(host, new WindowInput(game));
        resolution = host.AddPhaseHandler(FramePhase.PlatformEvents, TakeResolution, order: -200);
    }

    public FontLibrary Fonts { get; }
    public MonoGameRenderer Renderer { get; }

    /// <summary>Loads the fonts (a missing file throws, naming it and its package) and attaches to the window.</summary>
    public static DesktopRendering Attach(DesktopGame game, GameHost host, FontLibrary? fonts = null) =>
        new(game, host, fonts ?? FontLibrary.Load());

    private void TakeResolution()
    {
        if (Screen.TakeResolutionRequest() is { } r)
        {
            var g = game.Graphics;
            g.PreferredBackBufferWidth = r.Width;
            g.PreferredBackBufferHeight = r.Height;
            g.IsFullScreen = r.FullScreen;
            g.ApplyChanges();
        }
        UpdateScreen();
    }

    private void UpdateScreen()
    {
        var pp = game.GraphicsDevice.PresentationParameters;
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight, game.Graphics.IsFullScreen);
    }

    public void Dispose()
    {
        resolution.Dispose();
        Engine.Fonts.Attach(null);
        if (Graphics.Backend == Renderer) Graphics.Backend = null;
        // Layout must not go on measuring with fonts that are gone.
        if (Label.Measurer == Fonts) Label.Measurer = FixedAdvanceTextMeasurer.Instance;
        Renderer.Dispose();
        Fonts.Dispose();
    }
}
