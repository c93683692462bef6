namespace Orvalen.Shell;

/// <summary>Wraps a list so that it is stored as a JSON object with one member, "target".</summary>
public sealed class Serialization<T>
{
    public List<T> target = [];

    public Serialization()
    {
    }

    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}
