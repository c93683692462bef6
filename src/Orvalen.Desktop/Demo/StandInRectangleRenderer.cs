/*
 * Hooks a draw callback into the host's render phase on construction and unhooks it on disposal.
 * Each run of the callback looks up the host's rectangles afresh, so none has to be registered
 * here, and draws them in one sprite batch.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;

namespace Orvalen.Desktop.Demo;

/// <summary>Draws the demo's rectangles in the render phase until the engine's own renderer takes over.</summary>
internal sealed class StandInRectangleRenderer : IDisposable
{
    private readonly GameHost host;
    private readonly SpriteBatch batch;
    private readonly Texture2D pixel;
    private readonly IDisposable registration;

    public StandInRectangleRenderer(GameHost host, GraphicsDevice device)
    {
        this.host = host;
        batch = new SpriteBatch(device);
        pixel = new Texture2D(device, 1, 1);
        // One white texel stretched to any area and multiplied by a colour gives a solid rectangle
        // of that colour.
        pixel.SetData([Microsoft.Xna.Framework.Color.White]);
        registration = host.AddPhaseHandler(FramePhase.Render, Draw);
    }

    public void Dispose()
    {
        // Unhooked first, so Draw cannot run with a disposed texture or batch.
        registration.Dispose();
        pixel.Dispose();
        batch.Dispose();
    }

    private void Draw()
    {
        batch.Begin(blendState: BlendState.AlphaBlend);
        foreach (var rectangle in host.FindAllOfType<DemoRectangle>())
        {
            if (!rectangle.IsActiveAndEnabled) continue;
            // Position is the middle, so a 40-wide rectangle at X 100 starts at 80.
            var centre = rectangle.Transform.Position;
            var size = rectangle.Size;
            // World y points up; the window's rows count down.
            var area = new Rectangle(
                (int)MathF.Round(centre.X - size.X / 2),
                (int)MathF.Round(DesktopGame.Height - centre.Y - size.Y / 2),
                (int)MathF.Round(size.X),
                (int)MathF.Round(size.Y));
            var c = rectangle.Colour;
            batch.Draw(pixel, area, new Microsoft.Xna.Framework.Color(c.X, c.Y, c.Z, c.W));
        }
        batch.End();
    }
}
