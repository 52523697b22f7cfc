using System.Collections;
using Platform;
using Platform.Rendering;

namespace BattleEngine;

/// <summary>The cut-ins' pictures: one bundle of titles, wave labels and status marks, opened once per battle.</summary>
public sealed partial class BattleAsset
{
    public const string CutinBundle = "battle-cutin";

    private readonly Dictionary<string, Sprite> _cutinSprites = new(StringComparer.Ordinal);
    private string? _cutinParts;

    /// <summary>Whether the cut-in bundle has been opened and its pictures read.</summary>
    public bool CutinPartsLoaded { get; private set; }

    /// <summary>
    /// Opens the cut-in bundle and reads its pictures. Of the numbered wave labels only those up to
    /// <paramref name="waves"/> (the battle's troops on both its routes) are read: a battle shows no higher number, and
    /// the others would sit in the window unseen. <see cref="LoadWaveLabel"/> still reads any label asked for.
    /// </summary>
    public IEnumerator LoadCutinParts(int waves = int.MaxValue)
    {
        if (_cutinParts is not null) yield break;
        _cutinParts = CutinBundle;
        var opened = false;
        _bundles.Open(CutinBundle, () => opened = true);
        while (!opened) yield return null;
        foreach (var name in _bundles.FileNames(CutinBundle) ?? [])
            if (!_cutinSprites.ContainsKey(name) && MayShow(name, waves) && _bundles.Load<Sprite>(CutinBundle, name) is { } sprite)
                _cutinSprites[name] = sprite;
        CutinPartsLoaded = true;
    }

    private const string NumberedWaveLabel = "battle_wave_";

    private static bool MayShow(string name, int waves) =>
        !name.StartsWith(NumberedWaveLabel, StringComparison.Ordinal) ||
        !int.TryParse(name.AsSpan(NumberedWaveLabel.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ||
        n <= waves;

    /// <summary>A cut-in picture by name; null when it is missing or not loaded yet.</summary>
    public Sprite? CutinSprite(string name) => _cutinSprites.GetValueOrDefault(name);

    /// <summary>The party's damaged large pictures, which the damage cut-ins show; released with the battle's pictures.</summary>
    public IEnumerator LoadDamagePictures(IEnumerable<int> textureIds) =>
        Pictures ? Wait([.. textureIds.Distinct().Select(id => (object?)_girls.LoadStand(id, true, true, true))]) : Nothing();

    private void ForgetCutinParts()
    {
        _cutinSprites.Clear();
        CutinPartsLoaded = false;
    }
}
