using Platform;

namespace Vorel;

/// <summary>
/// The device's folders and permissions in their desktop form: the app's files and cache folders are the
/// engine's, there is no removable storage, and a desktop has no permission to ask for.
/// </summary>
public static class AndroidUtil
{
    public const int VERSION_CODE_K = 19;
    public const int VERSION_CODE_M = 23;
    public const int PERMISSION_GRANTED = 0;

    public enum AndroidPermission
    {
        READ_EXTERNAL_STORAGE = 0,
        WRITE_EXTERNAL_STORAGE = 1,
    }

    /// <summary>The platform level the desktop answers as: past every level the game tests for.</summary>
    public static int apiLevel => VERSION_CODE_M;

    public static int targetSdkVersion => VERSION_CODE_M;

    public static string internalFilesPath => VorelUtil.persistentDataPath;
    public static string internalCachePath => VorelUtil.temporaryCachePath;

    /// <summary>None: a desktop has no removable storage.</summary>
    public static string? externalFilesPath => null;
    public static string? externalCachePath => null;

    public static bool writeableExternalStorage => apiLevel > 18 || (getExternalStorageState() == "mounted" && checkSelfPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE));

    public static bool readableExternalStorage => apiLevel > 18 || (getExternalStorageState() is "mounted" or "mounted_ro" && checkSelfPermission(AndroidPermission.WRITE_EXTERNAL_STORAGE));

    public static string getExternalStorageState() => "removed";

    public static bool checkSelfPermission(AndroidPermission permission) => checkSelfPermission("android.permission." + permission);

    public static bool checkSelfPermission(string permission)
    {
        _ = permission;
        return true;
    }
}

/// <summary>The memory the game uses, in KB.</summary>
public static class MemoryChecker
{
    public static long UsedMemorySize => ToKilobytes(Platform.Device.Device.Current.UsedMemoryBytes);

    public static long ToKilobytes(long bytes) => bytes / 1024;
}

/// <summary>Copies a folder tree over another and deletes folders, read-only files included.</summary>
public static class DirectoryProcessor
{
    public static void CopyAndReplace(string sourcePath, string copyPath)
    {
        Delete(copyPath);
        Directory.CreateDirectory(copyPath);
        foreach (var file in Directory.GetFiles(sourcePath))
            File.Copy(file, Path.Combine(copyPath, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(sourcePath))
            CopyAndReplace(dir, Path.Combine(copyPath, Path.GetFileName(dir)));
    }

    public static void Delete(string dir)
    {
        if (!Directory.Exists(dir)) return;
        RemoveReadonlyAttribute(new DirectoryInfo(dir));
        Directory.Delete(dir, recursive: true);
    }

    private static void RemoveReadonlyAttribute(DirectoryInfo dir)
    {
        if ((dir.Attributes & FileAttributes.ReadOnly) != 0) dir.Attributes = FileAttributes.Normal;
        foreach (var file in dir.GetFiles())
            if ((file.Attributes & FileAttributes.ReadOnly) != 0) file.Attributes = FileAttributes.Normal;
        foreach (var sub in dir.GetDirectories()) RemoveReadonlyAttribute(sub);
    }
}

/// <summary>A scene component kept for the scenes that carry it; it does nothing.</summary>
public sealed class ScreenShot : Behaviour;
