using System.Runtime.InteropServices;

namespace Vorel.TestServer;

/// <summary>
/// Runs the local game server until Ctrl+C or SIGTERM: dotnet run --project tools/TestServer [-- --port N] [--data DIR].
/// With --data the players are kept in DIR and found again next time; without it they live only for the run.
/// New players start in the tutorial; with --tutorial-done they have finished it.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        string? data = null;
        var tutorial = true;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p is > 0 and < 65536) port = p;
            else if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
            else if (args[i] == "--tutorial-done") tutorial = false;
            else
            {
                Console.Error.WriteLine("usage: Vorel.TestServer [--port N] [--data DIR] [--tutorial-done]");
                return 2;
            }
        }
        GameServer server;
        try
        {
            server = await GameServer.StartAsync(new GameServerOptions { Port = port, DataFolder = data, ConsoleLog = true, NewPlayersInTutorial = tutorial, DailyOffers = true });
        }
        catch (PlayerStoreException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        await using var running = server;
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        // A service manager or a container stops the server with SIGTERM: shut down as for Ctrl+C.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, e =>
        {
            e.Cancel = true;
            stop.Cancel();
        });
        // Announced only once a stop is heard: a SIGTERM sent on seeing this line shuts down cleanly.
        Console.WriteLine($"Vorel test server on {server.BaseUrl}");
        Console.WriteLine($"Trust its root with: --server {server.BaseUrl} --trust-root {server.RootCertificatePath}");
        try { await Task.Delay(Timeout.Infinite, stop.Token); }
        catch (OperationCanceledException) { }
        Console.WriteLine("Vorel test server stopped");
        return 0;
    }
}
