using Microsoft.Xna.Framework;

namespace Orvalen.Engine.Backend;

/// <summary>
/// The desktop window: MonoGame's update call runs phases 1 to 5 of the host's frame, its draw call
/// phases 6 to 8, so renderers registered for <see cref="FramePhase.Render"/> draw inside the draw call.
/// Minimising and restoring the window become background and foreground notices (focus changes do not);
/// closing the window delivers the quit hooks; a quit requested by the app closes the window after the frame.
/// The window is landscape and resizable; the frame loop runs at the rate the app asks for
/// (<see cref="Screen.PreferredRefreshRate"/>), else as fast as the display refreshes.
/// </summary>
public sealed class DesktopGame : Game
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly GameHost host;
    private readonly int? frameLimit;
    private readonly bool uncapped;
    private BackgroundWatcher? background;
    private int frameRate;

    /// <param name="uncapped">No vsync (benchmarks).</param>
    /// <param name="fullScreen">Start full screen at the desktop's resolution.</param>
    public DesktopGame(GameHost host, int? frameLimit = null, bool uncapped = false, bool fullScreen = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (frameLimit is <= 0) throw new ArgumentOutOfRangeException(nameof(frameLimit));
        this.host = host;
        this.frameLimit = frameLimit;
        this.uncapped = uncapped;
        Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = frameLimit is null && !uncapped,
            IsFullScreen = fullScreen,
            HardwareModeSwitch = false,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
        };
        // The renderer switches between targets within a frame and draws the window's passes straight into the
        // back buffer: it must keep its pixels when a target was bound in between.
        Graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = Microsoft.Xna.Framework.Graphics.RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Orvalen";
        AudioMixer.RealDeviceFactory ??= () => new MonoGameAudioDevice();
    }

    public GraphicsDeviceManager Graphics { get; }

    /// <summary>
    /// Clear the back buffer to black before each frame's draw half; the desktop renderer covers every pixel
    /// itself and turns this off.
    /// </summary>
    public bool ClearsEachFrame { get; set; } = true;

    /// <summary>Frames whose draw half has run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised once the graphics device exists: the place to attach renderers and input backends.</summary>
    public event Action<DesktopGame>? ContentLoaded;

    protected override void LoadContent()
    {
        base.LoadContent();
        if (Sdl.IsAvailable) Clipboard.Backend = new SdlClipboard();
        background = new BackgroundWatcher(host, new SdlWindowState(() => Window.Handle));
        AudioMixer.For(host);
        ContentLoaded?.Invoke(this);
    }

    protected override void Update(GameTime gameTime)
    {
        TakeFrameRate();
        host.BeginFrame();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (ClearsEachFrame) GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        host.EndFrame();
        FramesRun++;
        base.Draw(gameTime);
        if (host.HasQuit || FramesRun == frameLimit) Exit();
    }

    // A fixed step at the asked rate; benchmarks stay uncapped.
    private void TakeFrameRate()
    {
        int rate = uncapped ? 0 : Screen.PreferredRefreshRate;
        if (rate == frameRate) return;
        frameRate = rate;
        if (rate > 0) TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
        IsFixedTimeStep = rate > 0;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        background?.Dispose();
        host.QuitNow();
        base.OnExiting(sender, args);
    }
}
