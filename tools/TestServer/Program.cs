using System.Runtime.InteropServices;

namespace Vorel.TestServer;

/// <summary>
/// Runs the local game server until Ctrl+C or SIGTERM: dotnet run --project tools/TestServer [-- --port N] [--data DIR].
/// With --data the players are kept in DIR and found again next time; without it they live only for the run.
/// New players start in the tutorial; with --tutorial-done they have finished it. Its days bring the home's offers
/// (login bonuses, the campaign …) unless --no-daily-offers. New players have no guild; with --starter-guild each
/// masters one of her own with a scripted member and applicant.
/// </summary>
public static class Program
{
    /// <summary>How long a stop waits for requests still running.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(3);

    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        string? data = null;
        var tutorial = true;
        var offers = true;
        var starter = false;
        var allDay = false;
        var marriage = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p is > 0 and < 65536) port = p;
            else if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
            else if (args[i] == "--tutorial-done") tutorial = false;
            else if (args[i] == "--no-daily-offers") offers = false;
            else if (args[i] == "--starter-guild") starter = true;
            else if (args[i] == "--guild-battle-all-day") allDay = true;
            else if (args[i] == "--marriage-ready") marriage = true;
            else
            {
                Console.Error.WriteLine("usage: Vorel.TestServer [--port N] [--data DIR] [--tutorial-done] [--no-daily-offers] [--starter-guild] [--guild-battle-all-day] [--marriage-ready]");
                return 2;
            }
        }
        GameServer server;
        try
        {
            // The endpoints with bad certificates are the tests': the program holds its one port alone.
            server = await GameServer.StartAsync(new GameServerOptions
            {
                Port = port, DataFolder = data, ConsoleLog = true, NewPlayersInTutorial = tutorial, DailyOffers = offers, StarterGuild = starter, GuildBattleAllDay = allDay, MarriageReady = marriage, BadCertificateEndpoints = false,
            });
        }
        catch (PlayerStoreException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (IOException e) when (port != 0)
        {
            Console.Error.WriteLine($"port {port} cannot be used: {(e.InnerException ?? e).Message}");
            return 3;
        }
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
        try
        {
            // A request still running when the stop came is given a moment; past it the process ends anyway, and the
            // database rolls the request's open transaction back (nothing half done is kept).
            await Task.Run(() => server.DisposeAsync().AsTask()).WaitAsync(StopWait);
        }
        catch (TimeoutException)
        {
            Console.Error.WriteLine("Vorel test server stopped with a request still running; its work was not kept");
            return 0;
        }
        Console.WriteLine("Vorel test server stopped");
        return 0;
    }
}
