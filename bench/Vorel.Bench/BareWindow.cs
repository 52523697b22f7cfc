using Raylib_cs;

namespace Vorel.Bench;

/// <summary>
/// The floor under the program's memory: a Raylib-cs window of the program's own size and flags, cleared and presented
/// for a number of frames, nothing loaded. Measured beside the program under the same GL, what is left over is the game's.
/// </summary>
public static class BareWindow
{
    public static int Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The program's logical 640×1136 screen at its default window scale.
        Raylib.InitWindow(480, 852, "bare");
        Raylib.SetTargetFPS(30);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
