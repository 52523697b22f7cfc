using Platform.Saves;

namespace Vorel;

/// <summary>A device file could not be written; what was asked to be saved is not on disk.</summary>
public sealed class SaveWriteException(string message) : IOException(message);

/// <summary>
/// The base of every device save file: one instance per store class, its path, password and store settings
/// as read-only answers, and typed entry reads that give the caller's default when the file or the entry is
/// missing. Every write is on disk when it returns; nothing is batched and nothing is kept in memory here.
/// </summary>
public abstract class SaveData<T> where T : SaveData<T>, new()
{
    // Each engine has its own instance, so what a store keeps in memory (caches, counters) is per run.
    private static readonly Platform.EngineLocal<T> PerRun = new(static () => new T());

    private SaveFileSettings? _settings;

    public static T Instance => PerRun.Value;

    /// <summary>The store's file: the persistent data folder joined with its file name.</summary>
    public abstract string FilePath { get; }

    /// <summary>The file's password; null leaves it unencrypted.</summary>
    public virtual string? PassKey => null;

    /// <summary>0 optimises for speed, 1 for low memory.</summary>
    public virtual int Mode => 0;

    /// <summary>With a password: 0 is AES, 1 the store's lighter obfuscation.</summary>
    public virtual int Encription => 0;

    /// <summary>Whether the settings object is built once and reused.</summary>
    public virtual bool SettingCash => true;

    /// <summary>The persistent data folder joined with <paramref name="fileName"/>; refuses when the device has no such folder.</summary>
    protected static string InDataFolder(string fileName)
    {
        var folder = VorelUtil.persistentDataPath;
        if (folder.Length == 0) throw new InvalidOperationException("the device has no persistent data folder");
        return Path.Combine(folder, fileName);
    }

    /// <summary>The password of a file from the build settings.</summary>
    protected static string FilePassword(string fileName) =>
        BuildSettings.Current.FilePasswords.TryGetValue(fileName, out var p) && p.Length > 0 ? p
            : throw new InvalidOperationException($"settings: filePasswords has no password for '{fileName}'");

    // The folder can change between runs of the engine in one process (tests), so the cached settings follow the path.
    protected SaveFileSettings FileSettings()
    {
        var path = FilePath;
        if (SettingCash && _settings is not null && _settings.Path == path) return _settings;
        var settings = new SaveFileSettings(path)
        {
            Location = SaveLocation.File,
            Optimization = Mode == 1 ? SaveOptimization.LowMemory : SaveOptimization.Speed,
            EncryptionType = Encription == 1 ? SaveEncryption.Obfuscation : SaveEncryption.Aes,
        };
        if (PassKey is { } key)
        {
            settings.Encrypt = true;
            settings.Password = key;
        }
        _settings = settings;
        return settings;
    }

    /// <summary>The entry, or <paramref name="defaultValue"/> when the file or the entry is missing (or damaged: logged by the store).</summary>
    protected TValue Load<TValue>(string tag, TValue defaultValue) => SaveStore.Load(tag, defaultValue, FileSettings());

    protected TValue Load<TValue>(string tag) => Load(tag, default(TValue)!);

    protected TItem[]? LoadArray<TItem>(string tag, TItem[]? defaultValue = null) => Load(tag, defaultValue);

    protected HashSet<TItem>? LoadHashSet<TItem>(string tag, HashSet<TItem>? defaultValue = null) => Load(tag, defaultValue);

    protected Dictionary<TKey, TValue>? LoadDictionary<TKey, TValue>(string tag, Dictionary<TKey, TValue>? defaultValue = null)
        where TKey : notnull => Load(tag, defaultValue);

    /// <summary>What the store found under the tag, without turning a failure into the default.</summary>
    protected SaveReadStatus TryLoad<TValue>(string tag, out TValue value) => SaveStore.TryLoad(tag, FileSettings(), out value);

    /// <summary>Writes the entry at once and hands back the value.</summary>
    /// <exception cref="SaveWriteException">The file could not be written (the store has logged why).</exception>
    protected TValue Save<TValue>(string tag, TValue value)
    {
        if (!SaveStore.Save(tag, value, FileSettings()))
            throw new SaveWriteException($"'{Path.GetFileName(FilePath)}' could not be written (entry '{tag}')");
        return value;
    }

    /// <summary>Removes the entry when it is there.</summary>
    protected void Delete(string tag)
    {
        var settings = FileSettings();
        if (SaveStore.Exists(tag, settings)) SaveStore.DeleteKey(tag, settings);
    }

    /// <summary>Why the file could not be written now (logged), or null when it can.</summary>
    public string? WriteProblem()
    {
        var problem = SaveStore.WriteProblem(FilePath);
        if (problem is not null) Platform.Log.Error($"Save file '{FilePath}' cannot be written: {problem}");
        return problem;
    }

    /// <summary>Whether the file holds the tag; a null tag asks whether the file exists.</summary>
    public bool FileExists(string? tag) => SaveStore.Exists(tag, FileSettings());

    public string[]? GetTags() => SaveStore.GetKeys(FileSettings());

    public SaveDataSet? LoadAll() => SaveStore.LoadAll(FileSettings());

    public void DeleteFile()
    {
        if (File.Exists(FilePath)) SaveStore.DeleteFile(FilePath);
    }
}

/// <summary>
/// The device files the boot reads before its first screen. Their keys take tens of milliseconds each to stretch, so
/// a worker makes them from the files' headers while the window opens; a read that comes first stretches its own.
/// </summary>
public static class BootFileKeys
{
    // Both are AES files (neither store asks for the lighter obfuscation).
    public static readonly IReadOnlyList<string> Files = [GameData.FileName, PersonalData.FileName];

    public static Task Prepare(string dataFolder, BuildSettings settings) => Task.Run(() =>
    {
        foreach (var name in Files)
            if (settings.FilePasswords.TryGetValue(name, out var password) && password.Length > 0)
                SaveStore.PrepareFileKey(Path.Combine(dataFolder, name), SaveEncryption.Aes, password);
    });
}
