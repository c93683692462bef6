namespace Orvalen.Engine;

/// <summary>The installed render backend: the GPU renderer in the window, a recording one in tests, none headless.</summary>
public static class Graphics
{
    public static IRenderBackend? Backend { get; set; }

    /// <summary>Moves when the device lost its resources: every world canvas is drawn again.</summary>
    internal static int DeviceResets { get; set; }
}
