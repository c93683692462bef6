namespace Orvalen.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Orvalen");
        return 0;
    }
}
