/*
 * Holds what the random bonus screen shares between its tasks: the claim's reply, the loaded
 * pictures and the widgets reached through Parts. The load task stores the reply in PresentData
 * and fills PresentAsset from the ids in it; the show task then reads both and hands the pictures
 * to the stage and the item panel. Standby hides the widgets and forgets the claim, while the
 * pictures stay until PresentAsset.Clear.
 */
using System.Collections;
using AssetLoad;
using Platform;
using Platform.Rendering;
using Vorel;

namespace Present;

/// <summary>
/// The random login bonus: entering claims it; a visitor brings the navigator a present on the bonus's stage, the
/// items are shown one by one and the player goes home. Nothing granted goes home at once.
/// </summary>
public sealed class PresentManager : ScreenManager<PresentManager, PresentFSM, PresentData, PresentAsset, UI.UICanvas, PresentScene>
{
    public const string SceneName = "Present";

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Present, Global.NavigationKey.Present);

    /// <summary>
    /// Hiding the item panel also drops its items and close callback, so a show left halfway does
    /// not resume.
    /// </summary>
    protected override void OnStandby()
    {
        Parts.UI.Stage.SetActive(false);
        Parts.UI.Bonus.Hide();
        Parts.Data.Clear();
    }
}

public sealed class PresentScene : GraphScreenRoot;

public sealed class PresentFSM : ScreenGraphState
{
    public bool IsStandby => Owner?.CurrentRootStateName == "Standby";
}

public sealed class PresentData : ScreenData
{
    /// <summary>This visit's claim; null before its reply and after leaving.</summary>
    public Model.ReceiveRandomLoginBonusResult? Bonus { get; private set; }

    /// <summary>
    /// False for no claim, a null list and an empty one alike; true therefore guarantees a non-null
    /// Bonus, which the show task relies on.
    /// </summary>
    public bool BonusReceived => Bonus?.received_contents is { Length: > 0 };

    public void SetLoginBonusResult(Model.ReceiveRandomLoginBonusResult result) => Bonus = result;

    public void Clear() => Bonus = null;
}

/// <summary>The stage's pictures (background, the navigator, the visitor, the flare) and the granted items' icons.</summary>
public sealed class PresentAsset : ScreenAsset
{
    private readonly ItemTexture _items = new();
    private readonly List<int> _itemIds = [];

    public Texture2D? Background { get; private set; }
    public Texture2D? EffectFlare { get; private set; }
    public Texture2D? CharacterDavu { get; private set; }
    public Texture2D? CharacterPresenter { get; private set; }

    /// <summary>
    /// A null picture still goes to keep, so the slot stays empty and the next call loads again.
    /// The loader given to take is the one passed in, which makes the callers' casts valid.
    /// </summary>
    private static IEnumerator Load(PartsLoader loader, Func<PartsLoader, Texture2D?> take, Action<Texture2D?> keep)
    {
        try
        {
            yield return loader.LoadBundle();
            var texture = take(loader);
            if (texture is null) Log.Warning($"Random bonus: {loader.FileName} has no picture; the stage shows without it");
            keep(texture);
        }
        finally
        {
            // The bundle goes; the picture stays.
            loader.Dispose();
        }
    }

    public IEnumerator LoadEffectFlare() =>
        EffectFlare is not null ? Empty() : Load(new SpellParts(), l => l.LoadTexture("effect_flare"), t => EffectFlare = t);

    public IEnumerator LoadBackground(int id) =>
        Background is not null ? Empty() : Load(new PresentBGParts(id), l => ((PresentBGParts)l).LoadBGTexture(), t => Background = t);

    public IEnumerator LoadCharacterDavu(int id) =>
        CharacterDavu is not null ? Empty() : Load(new PresentCharaParts(id), l => ((PresentCharaParts)l).LoadCharaTexture(), t => CharacterDavu = t);

    public IEnumerator LoadCharacterCharacterPresenter(int id) =>
        CharacterPresenter is not null ? Empty() : Load(new PresentCharaParts(id), l => ((PresentCharaParts)l).LoadCharaTexture(), t => CharacterPresenter = t);

    /// <summary>
    /// Gives a filled slot a routine that ends on its first step, so callers can yield or step it
    /// like a real load.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Icons load one after another. An id is noted before its wait begins, so items 5, 7, 5 start
    /// two loads.
    /// </summary>
    public IEnumerator LoadItemIcon(Model.ItemQuantity[]? items)
    {
        foreach (var item in items ?? [])
        {
            if (_itemIds.Contains(item.item_id)) continue;
            _itemIds.Add(item.item_id);
            var handle = _items.LoadIcon(item.item_id, true, false);
            while (!handle.complete) yield return null;
        }
    }

    public Sprite? GetItemIcon(int itemId) => _items.GetIcon(itemId).TryGetSprite(false);

    /// <summary>
    /// Ids are forgotten together with the icons, since a left-over id would make LoadItemIcon skip
    /// a released icon; likewise a slot left filled would stop its loader.
    /// </summary>
    public override void Clear()
    {
        _items.AllRelease();
        _itemIds.Clear();
        foreach (var t in new[] { Background, EffectFlare, CharacterDavu, CharacterPresenter })
            if (t is not null) Unloader.Texture(t);
        (Background, EffectFlare, CharacterDavu, CharacterPresenter) = (null, null, null, null);
    }
}
