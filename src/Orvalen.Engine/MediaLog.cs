namespace Orvalen.Engine;

/// <summary>The media services' route to the engine log; one place to point when the log sink changes.</summary>
internal static class MediaLog
{
    public static void Alert(string message) => Console.Error.WriteLine("[LogAlert] " + message);

    public static void Yellow(string message) => Console.Error.WriteLine("[LogYellow] " + message);

    public static void Info(string message) => Console.Error.WriteLine("[Log] " + message);
}
