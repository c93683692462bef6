/*
 * Lists the ways a device is held; Unknown, being 0, is the default.
 */
namespace Orvalen.Engine;

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}
