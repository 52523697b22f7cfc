namespace Platform.Saves;

/// <summary>Where a save file lives. Only files exist on this platform; the value is kept for callers that name it.</summary>
public enum SaveLocation
{
    File = 0,
}

/// <summary>A hint of what the caller cares about; both modes read and write the same layout.</summary>
public enum SaveOptimization
{
    Speed = 0,
    LowMemory = 1,
}

/// <summary>How entries are protected when <see cref="SaveFileSettings.Encrypt"/> is on.</summary>
public enum SaveEncryption
{
    /// <summary>AES-GCM with a key stretched from the password (PBKDF2, per-file salt): secret and tamper-evident.</summary>
    Aes = 0,

    /// <summary>A cheap keyed scramble: keeps casual readers out, costs almost nothing, not a cipher.</summary>
    Obfuscation = 1,
}

/// <summary>
/// How one save file is addressed and protected. The password comes from settings and is never printed:
/// <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class SaveFileSettings
{
    public SaveFileSettings(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }
    public SaveLocation Location { get; set; } = SaveLocation.File;
    public SaveOptimization Optimization { get; set; } = SaveOptimization.Speed;
    public SaveEncryption EncryptionType { get; set; } = SaveEncryption.Aes;
    public bool Encrypt { get; set; }
    public string? Password { get; set; }

    /// <summary>Whether new entries are written protected (encryption on and a password given).</summary>
    internal bool Protects => Encrypt && !string.IsNullOrEmpty(Password);

    public override string ToString() => $"{Path} ({(Protects ? EncryptionType.ToString() : "plain")})";
}
