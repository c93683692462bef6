using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>One face slot of a pile marker: the seat's face icon and whether its picture was taken yet.</summary>
public sealed class PiledEntrantInfo
{
    /// <summary>The face icon's object (with a sprite renderer).</summary>
    public SceneObject? Face;

    /// <summary>The icon took its picture from the seat's avatar.</summary>
    public bool Loaded;
}
