namespace Orvalen.Engine;

/// <summary>What the engine asks of a renderer. World data is left-handed; the backend converts.</summary>
public interface IRenderBackend
{
    /// <summary>Draws a frame's passes in order; the window's frame can be read back until it is presented (end-of-frame routines).</summary>
    void Submit(DrawList list);

    /// <summary>Pixels of a rectangle of a target (null: the window's frame), bottom row first.</summary>
    Color32[] ReadPixels(RenderTexture? target, RectInt rect);

    /// <summary>Draw calls issued by the last <see cref="Submit"/>.</summary>
    int DrawCalls { get; }
}
