/*
 * Tags the type a stored preference holds, which a typed get must match.
 */
namespace Orvalen.Engine;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}
