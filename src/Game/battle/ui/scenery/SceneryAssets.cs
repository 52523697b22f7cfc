using System.Collections;
using Platform.Rendering;

namespace BattleEngine;

/// <summary>The battle's scenery pieces beside the per-wave backgrounds: the control panel's strip picture.</summary>
public sealed partial class BattleAsset
{
    public const string SceneryBundle = "battle-scenery";
    public const string ScrollPictureName = "control_scroll";

    private string? _sceneryParts;
    private Sprite? _scrollPicture;

    /// <summary>Opens the scenery bundle once per battle and takes the strip's picture from it.</summary>
    public IEnumerator LoadScenery()
    {
        if (_sceneryParts is not null) yield break;
        _sceneryParts = SceneryBundle;
        var opened = false;
        _bundles.Open(SceneryBundle, () => opened = true);
        while (!opened) yield return null;
        var done = false;
        _bundles.LoadAsync<Sprite>(SceneryBundle, ScrollPictureName, s =>
        {
            _scrollPicture = s;
            done = true;
        });
        while (!done) yield return null;
    }

    public Sprite? ScrollPicture() => _scrollPicture;
}
