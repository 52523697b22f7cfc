namespace Vorel;

/// <summary>The device's status bar. A desktop window has none, so every operation does nothing.</summary>
public static class StatusBarManager
{
    public static void BarStyle(int style) { }

    public static void BarAnim(int anim) { }

    public static void Show(bool isShow) { }
}
