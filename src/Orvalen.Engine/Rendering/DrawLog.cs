namespace Orvalen.Engine;

/// <summary>The drawing code's one way to the developer log.</summary>
internal static class DrawLog
{
    public static void Alert(string message) => Console.Error.WriteLine("[draw] " + message);
}
