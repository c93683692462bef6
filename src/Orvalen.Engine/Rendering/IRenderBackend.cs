namespace Orvalen.Engine;

/// <summary>What the engine asks of a renderer. World data is left-handed; the backend converts.</summary>
public interface IRenderBackend
{
    /// <summary>Pixels of a rectangle of a target (null: the window's frame), bottom row first.</summary>
    Color32[] ReadPixels(RenderTexture? target, RectInt rect);
}
