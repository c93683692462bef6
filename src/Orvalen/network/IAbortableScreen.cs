namespace Orvalen.Network;

/// <summary>A screen whose pending work is dropped when the client goes back to the title after an error.</summary>
public interface IAbortableScreen
{
    void Abort();
}
