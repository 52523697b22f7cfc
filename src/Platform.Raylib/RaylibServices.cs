using Platform.Audio;
using Platform.Device;
using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>The window's clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}

/// <summary>Puts the window's audio device and clipboard behind the platform's services; dispose to close the device.</summary>
public sealed class RaylibServices : IDisposable
{
    private readonly IAudioBackend _audio;

    private RaylibServices(Engine engine)
    {
        _audio = RaylibAudioBackend.CreateOrSilent();
        AudioSystem.For(engine).Backend = _audio;
        if (Platform.Device.Device.Current is DesktopDevice desktop) desktop.Clipboard = new RaylibClipboard();
    }

    public static RaylibServices Install(Engine engine) => new(engine);

    public void Dispose() => _audio.Dispose();
}
