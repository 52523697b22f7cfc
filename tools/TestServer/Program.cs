namespace Vorel.TestServer;

/// <summary>The local game server and asset host; endpoints arrive with the screens that call them.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vorel test server: no endpoints yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
