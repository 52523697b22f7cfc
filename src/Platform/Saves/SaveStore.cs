namespace Platform.Saves;

/// <summary>What a read found.</summary>
public enum SaveReadStatus
{
    Ok = 0,

    /// <summary>No such file, or no entry under the tag: not an error, the caller's default applies.</summary>
    Missing = 1,

    /// <summary>The entry is encrypted with another password, or not protected as the settings expect.</summary>
    WrongPassword = 2,

    /// <summary>The entry (or the part of the file that held it) is damaged.</summary>
    Corrupt = 3,

    /// <summary>The entry holds another type than the one asked for.</summary>
    TypeMismatch = 4,

    /// <summary>The file could not be read at all (I/O failure, or written by a newer program).</summary>
    Unreadable = 5,
}

/// <summary>An entry was read as another type than it was saved with: a program fault, so it is not hidden behind a default.</summary>
public sealed class SaveTypeMismatchException(string message) : InvalidOperationException(message);

/// <summary>
/// Values addressed by file and tag. Every call reads the file afresh and every write goes straight to
/// disk through a temporary file and a rename, so a crash mid-write leaves the old file whole.
/// A damaged file never throws: the damage is logged, the caller's default comes back, and the
/// intact entries stay readable and are kept by later writes (a copy of the damaged file is left
/// beside it as NAME.corrupt). Supported values: bool, int, long, float, double, string, <see cref="Color"/>,
/// enums, byte arrays, and arrays, lists, hash sets and dictionaries of those.
/// </summary>
public static class SaveStore
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Reported = [];

    /// <summary>Runs after the temporary file is written and flushed, before the rename; tests simulate a crash here.</summary>
    internal static Action<string>? AfterTempWritten { get; set; }

    public static string TempPath(string path) => AtomicFile.TempPath(path);
    public static string CorruptCopyPath(string path) => path + ".corrupt";

    // ---- reads ----

    public static T Load<T>(string tag, SaveFileSettings settings) => Load(tag, default(T)!, settings);

    /// <summary>The entry's value; <paramref name="defaultValue"/> when it is missing, damaged or under another password (logged).</summary>
    /// <exception cref="SaveTypeMismatchException">The entry holds another type.</exception>
    public static T Load<T>(string tag, T defaultValue, SaveFileSettings settings)
    {
        var status = TryLoad(tag, settings, out T value, out var problem);
        return status switch
        {
            SaveReadStatus.Ok => value,
            SaveReadStatus.TypeMismatch => throw new SaveTypeMismatchException(problem),
            _ => defaultValue,
        };
    }

    public static T[]? LoadArray<T>(string tag, SaveFileSettings settings) => Load<T[]?>(tag, null, settings);
    public static T[]? LoadArray<T>(string tag, T[]? defaultValue, SaveFileSettings settings) => Load(tag, defaultValue, settings);
    public static List<T>? LoadList<T>(string tag, SaveFileSettings settings) => Load<List<T>?>(tag, null, settings);
    public static List<T>? LoadList<T>(string tag, List<T>? defaultValue, SaveFileSettings settings) => Load(tag, defaultValue, settings);
    public static HashSet<T>? LoadHashSet<T>(string tag, SaveFileSettings settings) => Load<HashSet<T>?>(tag, null, settings);
    public static HashSet<T>? LoadHashSet<T>(string tag, HashSet<T>? defaultValue, SaveFileSettings settings) => Load(tag, defaultValue, settings);

    public static Dictionary<TKey, TValue>? LoadDictionary<TKey, TValue>(string tag, SaveFileSettings settings) where TKey : notnull =>
        Load<Dictionary<TKey, TValue>?>(tag, null, settings);

    public static Dictionary<TKey, TValue>? LoadDictionary<TKey, TValue>(string tag, Dictionary<TKey, TValue>? defaultValue,
        SaveFileSettings settings) where TKey : notnull => Load(tag, defaultValue, settings);

    /// <summary>Reads an entry and says what was found; never throws for anything found on disk.</summary>
    public static SaveReadStatus TryLoad<T>(string tag, SaveFileSettings settings, out T value) =>
        TryLoad(tag, settings, out value, out _);

    private static SaveReadStatus TryLoad<T>(string tag, SaveFileSettings settings, out T value, out string problem)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(settings);
        SaveValueCodec.DescriptorOf(typeof(T));
        value = default!;
        problem = "";
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            var status = Read(settings.Path, out var image);
            if (image is null) return status;
            var record = image.Find(tag);
            if (record is null)
            {
                if (image.Damage is null) return SaveReadStatus.Missing;
                problem = $"Save file '{settings.Path}': entry '{tag}' not found in the damaged file";
                Log.Error(problem);
                return SaveReadStatus.Corrupt;
            }
            status = record.TryOpen(settings, out var payload, out var why);
            if (status != SaveReadStatus.Ok)
            {
                problem = $"Save file '{settings.Path}': entry '{tag}' cannot be read: {why}";
                Log.Error(problem);
                return status;
            }
            try
            {
                if (!SaveValueCodec.TryDecode(payload, typeof(T), out var boxed, out var stored))
                {
                    problem = $"Save file '{settings.Path}': entry '{tag}' holds {stored}, not {typeof(T).Name}";
                    Log.Error(problem);
                    return SaveReadStatus.TypeMismatch;
                }
                value = (T)boxed!;
                return SaveReadStatus.Ok;
            }
            catch (FormatException e)
            {
                problem = $"Save file '{settings.Path}': entry '{tag}' is damaged: {e.Message}";
                Log.Error(problem);
                return SaveReadStatus.Corrupt;
            }
        }
    }

    /// <summary>A null tag asks whether the file exists; otherwise whether it holds an entry under the tag.</summary>
    public static bool Exists(string? tag, SaveFileSettings settings)
    {
        if (tag is null) return FileExists(settings.Path);
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            Read(settings.Path, out var image);
            return image?.Find(tag) is not null;
        }
    }

    public static bool FileExists(string path) => File.Exists(path);

    /// <summary>The tags of every readable entry; null when the file does not exist.</summary>
    public static string[]? GetKeys(SaveFileSettings settings)
    {
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            var status = Read(settings.Path, out var image);
            if (status == SaveReadStatus.Missing) return null;
            return image is null ? [] : [.. image.Records.Select(r => r.Tag)];
        }
    }

    /// <summary>Every entry of the file at once, for typed reads by tag; null when the file does not exist.</summary>
    public static SaveDataSet? LoadAll(SaveFileSettings settings)
    {
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            var status = Read(settings.Path, out var image);
            if (status == SaveReadStatus.Missing) return null;
            return new SaveDataSet(settings, image?.Records ?? [], image?.Damage ?? (image is null ? "the file could not be read" : null));
        }
    }

    /// <summary>
    /// Why a write of the file would fail, or null when it can be written: a folder in its place, a file that cannot be
    /// read (a write would lose it), or a folder where no new file can be made (read-only, full). Writes and removes a
    /// probe file beside it; the file itself is untouched.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        SaveWorker.WaitFor(path);
        lock (Gate)
        {
            if (Directory.Exists(path)) return $"a folder stands in place of '{Path.GetFileName(path)}'";
            if (Read(path, out _) == SaveReadStatus.Unreadable) return $"'{Path.GetFileName(path)}' cannot be read";
            var probe = path + ".probe";
            try
            {
                AtomicFile.Write(probe, [0]);
                File.Delete(probe);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"'{Path.GetFileName(path)}' cannot be written: {e.Message}";
            }
        }
    }

    // ---- writes ----

    /// <summary>Writes the entry at once, replacing any older value under the tag. False (logged) when the file could not be written.</summary>
    public static bool Save<T>(string tag, T value, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Encrypt && string.IsNullOrEmpty(settings.Password))
            throw new ArgumentException("encryption is on but no password is set", nameof(settings));
        var payload = SaveValueCodec.Encode(typeof(T), value);
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            var status = Read(settings.Path, out var image);
            if (status == SaveReadStatus.Unreadable) return Refuse(settings.Path);
            image ??= SaveFileImage.CreateNew();
            image.Put(SaveRecord.Create(tag, payload, settings, image.Salt));
            return Write(settings.Path, image);
        }
    }

    /// <summary>
    /// Queues the entry's write on <see cref="SaveWorker"/> and returns at once: the value is encoded now, the file is
    /// written (atomically, as <see cref="Save{T}"/> writes) by the worker. A failed write is logged there.
    /// </summary>
    public static void SaveInBackground<T>(string tag, T value, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Encrypt && string.IsNullOrEmpty(settings.Password))
            throw new ArgumentException("encryption is on but no password is set", nameof(settings));
        SaveWorker.Enqueue(tag, SaveValueCodec.Encode(typeof(T), value), settings);
    }

    /// <summary>The worker's write of queued entries for one file: read once, every entry put or removed in order, written once.</summary>
    internal static bool WriteQueued(string path, IReadOnlyList<(string Tag, byte[]? Payload, SaveFileSettings Settings)> entries)
    {
        lock (Gate)
        {
            var status = Read(path, out var image);
            if (status == SaveReadStatus.Unreadable) return Refuse(path);
            image ??= SaveFileImage.CreateNew();
            foreach (var (tag, payload, settings) in entries)
            {
                if (payload is null) image.Remove(tag);
                else image.Put(SaveRecord.Create(tag, payload, settings, image.Salt));
            }
            return Write(path, image);
        }
    }

    /// <summary>
    /// Writes a new file holding only the batch's entries, read and written once (a snapshot of many entries costs one
    /// atomic write, not one per entry). It keeps the salt of the intact file it replaces, so a password the run has
    /// already stretched for that file is not stretched again. False (logged) when the file could not be written, or
    /// when the old file is unreadable (a newer program's file is never overwritten).
    /// </summary>
    public static bool Replace(string path, SaveBatch batch) => Replace(path, batch, null);

    /// <summary>
    /// As <see cref="Replace(string, SaveBatch)"/>, the new file keyed with <paramref name="salt"/> when one is given (a
    /// caller that stretched its passwords ahead for that salt), else with the old file's.
    /// </summary>
    public static bool Replace(string path, SaveBatch batch, byte[]? salt)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(batch);
        if (salt is not null && salt.Length != SaveCrypto.SaltSize) throw new ArgumentException($"a salt is {SaveCrypto.SaltSize} bytes", nameof(salt));
        SaveWorker.WaitFor(path);
        lock (Gate)
        {
            var status = Read(path, out var old);
            if (status == SaveReadStatus.Unreadable) return Refuse(path);
            var image = salt is not null ? SaveFileImage.CreateNew(salt)
                : old is { Damage: null } ? SaveFileImage.CreateNew(old.Salt) : SaveFileImage.CreateNew();
            foreach (var (tag, payload, settings) in batch.Entries) image.Put(SaveRecord.Create(tag, payload, settings, image.Salt));
            return Write(path, image);
        }
    }

    /// <summary>A fresh random salt for <see cref="Replace(string, SaveBatch, byte[])"/>.</summary>
    public static byte[] NewSalt() => SaveCrypto.NewSalt();

    /// <summary>
    /// Stretches the settings' password for <paramref name="salt"/> now (on the caller's thread), so a later write keyed
    /// with that salt finds the key made; nothing for settings that do not protect their entries.
    /// </summary>
    public static void PrepareKey(SaveFileSettings settings, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.Protects) return;
        SaveCrypto.Key(settings.EncryptionType, settings.Password!, salt);
    }

    /// <summary>
    /// Stretches <paramref name="password"/> for the salt in the header of the file at <paramref name="path"/>, so the
    /// file's first read finds its key made. Any thread; nothing when the file is missing or its header unreadable.
    /// </summary>
    public static void PrepareFileKey(string path, SaveEncryption mode, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        var head = new byte[SaveFileImage.HeaderSize];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (SaveFileImage.HeaderSalt(head) is { } salt) SaveCrypto.Key(mode, password, salt);
    }

    /// <summary>
    /// <see cref="PrepareFileKey"/> for a file that may not be there yet: a missing one is written now, empty, so its
    /// salt is settled and its key made before its first entry (for a process that starts on a new folder and writes
    /// late, like the headless battle runner). A file that cannot be made is left to its first write.
    /// </summary>
    public static void PrepareNewFileKey(string path, SaveEncryption mode, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        SaveWorker.WaitFor(path);
        lock (Gate)
            if (!File.Exists(path) && !Write(path, SaveFileImage.CreateNew())) return;
        PrepareFileKey(path, mode, password);
    }

    /// <summary>Removes the entry; false when there was none (or the file could not be written).</summary>
    public static bool DeleteKey(string tag, SaveFileSettings settings)
    {
        SaveWorker.WaitFor(settings.Path);
        lock (Gate)
        {
            var status = Read(settings.Path, out var image);
            if (status == SaveReadStatus.Unreadable) return Refuse(settings.Path);
            if (image is null || !image.Remove(tag)) return false;
            return Write(settings.Path, image);
        }
    }

    /// <summary>Deletes the whole file (and any temporary file a crash left); false when there was none.</summary>
    public static bool DeleteFile(string path)
    {
        SaveWorker.WaitFor(path);
        lock (Gate)
        {
            try
            {
                if (File.Exists(TempPath(path))) File.Delete(TempPath(path));
                if (!File.Exists(path)) return false;
                File.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Save file '{path}' could not be deleted: {e.Message}");
                return false;
            }
        }
    }

    // ---- file access ----

    /// <summary>Reads and parses the file. Missing: image null. Unreadable: image null, logged. Otherwise Ok with the image (damage logged).</summary>
    private static SaveReadStatus Read(string path, out SaveFileImage? image)
    {
        image = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return SaveReadStatus.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file '{path}' could not be read: {e.Message}");
            return SaveReadStatus.Unreadable;
        }
        var parsed = SaveFileImage.Parse(bytes);
        if (parsed.NewerVersion is { } v)
        {
            ReportOnce(path, $"Save file '{path}' has layout version {v}, newer than this program reads; it is left untouched");
            return SaveReadStatus.Unreadable;
        }
        if (parsed.Damage is { } damage)
            ReportOnce(path, $"Save file '{path}' is damaged ({damage}); intact entries are still read, {parsed.Records.Count} found");
        image = parsed;
        return SaveReadStatus.Ok;
    }

    // A damaged file is read on every access; one log line per kind of damage is enough.
    private static void ReportOnce(string path, string message)
    {
        if (Reported.Add(path + "\n" + message)) Log.Error(message);
    }

    private static bool Refuse(string path)
    {
        Log.Error($"Save file '{path}' is not written: it could not be read, and writing would lose what it holds");
        return false;
    }

    private static bool Write(string path, SaveFileImage image)
    {
        try
        {
            AtomicFile.Write(path, image.ToBytes(), () =>
            {
                AfterTempWritten?.Invoke(path);
                if (image.Damage is null || !File.Exists(path)) return;
                AtomicFile.Copy(path, CorruptCopyPath(path));
                Log.Warning($"Save file '{path}' was damaged; its old bytes are kept in '{CorruptCopyPath(path)}'");
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file '{path}' could not be written: {e.Message}");
            return false;
        }
    }
}

/// <summary>Entries gathered for one <see cref="SaveStore.Replace"/>; each is encoded as it is put.</summary>
public sealed class SaveBatch
{
    private readonly List<(string Tag, byte[] Payload, SaveFileSettings Settings)> _entries = [];

    internal IReadOnlyList<(string Tag, byte[] Payload, SaveFileSettings Settings)> Entries => _entries;

    public int Count => _entries.Count;

    /// <summary>Adds the entry (a later one under the same tag replaces it when written).</summary>
    public void Put<T>(string tag, T value, SaveFileSettings settings)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Encrypt && string.IsNullOrEmpty(settings.Password))
            throw new ArgumentException("encryption is on but no password is set", nameof(settings));
        _entries.Add((tag, SaveValueCodec.Encode(typeof(T), value), settings));
    }
}

/// <summary>Every entry of one file, read at once; values are decoded (and decrypted) when asked for.</summary>
public sealed class SaveDataSet
{
    private readonly SaveFileSettings _settings;
    private readonly Dictionary<string, SaveRecord> _records;

    internal SaveDataSet(SaveFileSettings settings, IReadOnlyList<SaveRecord> records, string? damage)
    {
        _settings = settings;
        _records = records.ToDictionary(r => r.Tag);
        Damage = damage;
    }

    /// <summary>
    /// What was wrong with the file when any of its bytes had to be skipped; null for a file intact from end to end. The
    /// intact entries of a damaged file are still here.
    /// </summary>
    public string? Damage { get; }

    public IReadOnlyCollection<string> Tags => _records.Keys;
    public int Count => _records.Count;
    public bool Contains(string tag) => _records.ContainsKey(tag);

    public T Get<T>(string tag, T defaultValue) => TryGet(tag, out T value) == SaveReadStatus.Ok ? value : defaultValue;

    public SaveReadStatus TryGet<T>(string tag, out T value)
    {
        value = default!;
        if (!_records.TryGetValue(tag, out var record)) return SaveReadStatus.Missing;
        var status = record.TryOpen(_settings, out var payload, out _);
        if (status != SaveReadStatus.Ok) return status;
        try
        {
            if (!SaveValueCodec.TryDecode(payload, typeof(T), out var boxed, out _)) return SaveReadStatus.TypeMismatch;
            value = (T)boxed!;
            return SaveReadStatus.Ok;
        }
        catch (FormatException)
        {
            return SaveReadStatus.Corrupt;
        }
    }
}
