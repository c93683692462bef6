/*
 * Lists asset kinds, which manifests store by camel-case name, not number.
 */
namespace Orvalen.Engine;

public enum BundleAssetKind
{
    Texture,
    Sprite,
    Material,
    Font,
    Audio,
    Template,
    Text,
    Bytes,
}
