namespace Orvalen.Engine;

/// <summary>A field value that knows how to copy itself when its object is instantiated.</summary>
internal interface IRemappable
{
    /// <summary>A copy whose references into the copied subtree point to the copies.</summary>
    object CopyRemapped(Func<object, object> remap);
}
