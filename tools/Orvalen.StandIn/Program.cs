namespace Orvalen.StandIn;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Orvalen stand-in servers");
        return 0;
    }
}
