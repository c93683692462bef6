namespace Orvalen.Engine.Tweening;

public enum PathMode
{
    /// <summary>A smooth Catmull-Rom curve through every point, in full 3D.</summary>
    CatmullRom,

    /// <summary>Straight segments from point to point.</summary>
    Linear,
}
