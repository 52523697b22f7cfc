namespace Materia;

/// <summary>What a memory-crystal grid cell shows under its picture.</summary>
public enum GridViewLabel
{
    None = 0,
    Level = 1,
    Rarity = 2,
    Effect = 3,
    Karat = 4,
    Weight = 5,
}
