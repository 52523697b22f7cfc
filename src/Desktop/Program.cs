using System.Globalization;
using Platform;
using Platform.RaylibBackend;

namespace Vorel.Desktop;

/// <summary>
/// Opens the game window. Options: --scene NAME, --screenshot PATH, --screenshot-frame N, --frames N, and
/// --click FRAME:X,Y (repeatable): a tap at logical point X,Y (origin lower left) pressed on that frame and
/// released on the next, fed through the window host's input as the mouse would be (for scripted window checks).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        ContentLoader content;
        byte[] font;
        try
        {
            content = ContentLoader.FromRepository();
            font = content.ReadBytes("fonts/ipagp.ttf");
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Content missing: {e.Message}");
            return 3;
        }

        GameContent.Register();
        var window = new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            MaxFrames = options.MaxFrames,
            Clicks = options.Clicks,
        };
        using var host = new RaylibHost(new EngineOptions { Content = content, InitialScene = "Desktop" }, window, font);
        var op = host.Engine.Scenes.LoadSceneAsync(options.Scene, LoadSceneMode.Single);
        host.Run();
        if (op.Error is not null)
        {
            Console.Error.WriteLine($"Scene '{options.Scene}' failed: {op.Error}");
            return 4;
        }
        return 0;
    }
}

internal sealed record CommandLine
{
    public const string Usage = "usage: Vorel.Desktop [--scene NAME] [--screenshot PATH] [--screenshot-frame N] [--frames N] [--click FRAME:X,Y]...";

    public string Scene { get; init; } = "Boot";
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 30;
    public int MaxFrames { get; init; }
    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt()
            {
                var name = args[i];
                return int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
                    ? n : throw new ArgumentException($"{name} needs a whole number");
            }
            o = args[i] switch
            {
                "--scene" => o with { Scene = Next() },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--screenshot-frame" => o with { ScreenshotFrame = NextInt() },
                "--frames" => o with { MaxFrames = NextInt() },
                "--click" => o with { Clicks = [.. o.Clicks, ParseClick(Next())] },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }

    private static ScriptedClick ParseClick(string text)
    {
        var parts = text.Split(':', ',');
        if (parts.Length == 3 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) && frame > 0 &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return new ScriptedClick(frame, new System.Numerics.Vector2(x, y));
        throw new ArgumentException($"--click needs FRAME:X,Y, not '{text}'");
    }
}
