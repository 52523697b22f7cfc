using Platform;

namespace Vorel;

/// <summary>The frame-rate modes: 30 frames a second normally, 60 in heavy scenes or with the option on.</summary>
public static class Setting
{
    /// <summary>1: wait for the display's vertical sync every frame; 0: run at <see cref="Time.TargetFrameRate"/>. The window host reads it.</summary>
    public static int VSyncCount
    {
        get => VSync.Value.Value;
        private set => VSync.Value.Value = value;
    }

    // Chosen by this run's scenes.
    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<int>> VSync = new(static () => new(0));

    private static void SetFPS(int rate)
    {
        if (rate < 1)
        {
            VSyncCount = 1;
            Time.TargetFrameRate = -1;
            return;
        }
        VSyncCount = 0;
        Time.TargetFrameRate = Math.Clamp(rate, 30, 60);
    }

    public static void HighFPSMode()
    {
        SetFPS(60);
        Log.Info("[ High FPS Mode ]");
    }

    public static void LowFPSMode()
    {
        if (GameData.HighFPS)
        {
            HighFPSMode();
            return;
        }
        SetFPS(30);
        Log.Info("[ Low FPS Mode ]");
    }

    /// <summary>The frame-rate choice itself, for tools that set a rate directly.</summary>
    public static void SetFrameRate(int rate) => SetFPS(rate);
}

/// <summary>The device's battery, through the battery plug-in.</summary>
public static class Battery
{
    /// <summary>Charge from 0 to 1.</summary>
    public static float Level => (float)GetBattery.BatteryLevel / GetBattery.BatteryMax;

    public static int State => GetBattery.BatteryState;
}

public static class ClipBoard
{
    public static void Copy(string code) => Platform.Device.Device.Current.Clipboard.Text = code;
}
