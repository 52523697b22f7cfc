using System.Collections;
using Platform;
using Platform.Graphs;
using Platform.Rendering;
using Vorel;

namespace Factory;

/// <summary>
/// The workshop: a top character with the menu to the memory crystals, item creation and the pot, and the pot's list,
/// machine and result. A link's searched pot ids open it straight on the pot.
/// </summary>
public sealed class FactoryManager : ScreenManager<FactoryManager, FactoryFSM, FactoryData, FactoryAsset, UI.UICanvas, FactoryScene>
{
    public const string SceneName = "Factory";

    [SerializeField, Required] private UI.FrontCanvas _frontCanvas = null!;

    public static UI.FrontCanvas? Front => Instance?._frontCanvas;
    public UI.FrontCanvas FrontCanvas => _frontCanvas;

    protected override ScreenChrome Chrome => new(Global.BackButtonKey.Factory, Global.NavigationKey.Factory, Lift: Global.LiftDepthKey.Slot);

    protected override void OnStandby()
    {
        var ui = Parts.UI;
        ui.SetActiveBackground(false);
        ui.TopMenu.SetActive(false);
        ui.SlotMachine.SetActive(false);
        _frontCanvas.HideAll();
        _frontCanvas.SetActive(false);
        ui.TopMenu.Injector.spriteInject = Parts.Asset.GetFactorySprite;
        Global.Manager.SetNavigation(Global.NavigationKey.Slot, null, null);
        Parts.State.Clear();
    }

    protected override bool OnPrepare()
    {
        var gacha = SceneParameter.data.gacha;
        var (slotId, search) = SlotRules.Entry(gacha.searchSlotIds);
        Parts.State.SlotId = slotId;
        Parts.State.SearchSlotIds = search;
        gacha.Reset();
        return true;
    }
}

public sealed class FactoryScene : GraphScreenRoot;

public sealed class FactoryData : ScreenData
{
    /// <summary>The last pot list reply; its stacks follow every draw.</summary>
    public Model.SlotMachineList? SlotList { get; set; }

    /// <summary>The pots as listed: the searched ones when a search is set, else every pot.</summary>
    public Model.SlotMachine[] SearchSlotList { get; set; } = [];

    public Model.FactoryTop? Top { get; private set; }

    public void SetFactoryTop(Model.FactoryTop top) => Top = top;

    public Model.SlotMachine? Pot(int id) => SlotList?.slot_machines?.FirstOrDefault(p => p is not null && p.id == id);

    /// <summary>The player's stack of the pot's cost item; none held is a stack of 0.</summary>
    public Model.UserItem Stack(Model.SlotMachine pot)
    {
        var itemId = pot.cost?.item_id ?? 0;
        return SlotList?.user_items?.FirstOrDefault(s => s is not null && s.item_id == itemId) ?? new Model.UserItem { item_id = itemId };
    }

    public void Clear()
    {
        SlotList = null;
        SearchSlotList = [];
        Top = null;
    }
}

/// <summary>What the workshop loaded: its bundle's sprites and background, two top illustrations, item and pot icons.</summary>
public sealed class FactoryAsset : ScreenAsset
{
    public const string BackgroundName = "background";

    private readonly List<Sprite> _factorySprites = [];
    private readonly Texture2D?[] _illustrations = new Texture2D?[2];
    private readonly int[] _illustrationIds = new int[2];

    public ItemTexture ItemIcons { get; } = new();
    public SlotIconTexture SlotIcons { get; } = new();
    public Material? Background { get; private set; }

    /// <summary>The current top illustration (entry 0 of the two kept).</summary>
    public Texture2D? Illustration => _illustrations[0];
    public int IllustrationId => _illustrationIds[0];
    public int PreviousIllustrationId => _illustrationIds[1];
    public int IllustrationLoads { get; private set; }

    public IEnumerator LoadFactoryParts(IReadOnlyList<string> names)
    {
        var parts = new AssetLoad.FactoryParts();
        try
        {
            yield return parts.LoadBundle();
            if (Background is null)
            {
                var found = new AssetLoad.LoadResult();
                var load = AssetLoad.LoadSteps.Drain(parts.LoadYCgACoAsync(BackgroundName), found);
                yield return load;
                Background = found.Value as Material;
            }
            foreach (var name in names)
                if (GetFactorySprite(name) is null && parts.FindSubAsset<Sprite>(name) is { } sprite) _factorySprites.Add(sprite);
        }
        finally
        {
            parts.Detach(null);
        }
    }

    public Sprite? GetFactorySprite(string name) => _factorySprites.FirstOrDefault(s => s.Name == name);

    public int SpriteCount => _factorySprites.Count;

    /// <summary>The current id does nothing; the one shown before swaps back without a load; another loads into entry 0.</summary>
    public IEnumerator LoadIllustration(int id)
    {
        if (id == _illustrationIds[0]) yield break;
        if (id == _illustrationIds[1])
        {
            (_illustrations[0], _illustrations[1]) = (_illustrations[1], _illustrations[0]);
            (_illustrationIds[0], _illustrationIds[1]) = (_illustrationIds[1], _illustrationIds[0]);
            yield break;
        }
        AssetLoad.Unloader.Texture(_illustrations[1]);
        _illustrations[1] = _illustrations[0];
        _illustrationIds[1] = _illustrationIds[0];
        _illustrations[0] = null;
        _illustrationIds[0] = id;
        IllustrationLoads++;
        var found = new AssetLoad.LoadResult();
        yield return new AssetLoad.CharacterSceneryParts(id).LoadIllustrationOnce(found);
        _illustrations[0] = found.Value as Texture2D;
        if (_illustrations[0] is null) Log.Warning($"Workshop: no illustration in character-scenery-{id}");
    }

    public RVorelTexture LoadLargeSlotIcon(int id) => SlotIcons.LoadLargeIcon(id, true, false);
    public RVorelTexture? GetLargeSlotIcon(int id) => SlotIcons.GetLargeIcon(id);
    public RVorelTexture LoadMediumSlotIcon(int id) => SlotIcons.LoadMediumIcon(id, true, false);
    public RVorelTexture? GetMediumSlotIcon(int id) => SlotIcons.GetMediumIcon(id);

    public override void Clear()
    {
        foreach (var sprite in _factorySprites) AssetLoad.Unloader.Sprite(sprite);
        _factorySprites.Clear();
        AssetLoad.Unloader.Material(Background);
        Background = null;
        for (var i = 0; i < 2; i++)
        {
            AssetLoad.Unloader.Texture(_illustrations[i]);
            _illustrations[i] = null;
            _illustrationIds[i] = 0;
        }
        ItemIcons.AllRelease();
        SlotIcons.AllRelease();
    }
}

/// <summary>The workshop graph's variables.</summary>
public sealed class FactoryFSM : ScreenGraphState
{
    private static readonly GraphVar<bool> SlotStateVar = new("slot_state");
    private static readonly GraphVar<int> SlotIdVar = new("slot_id");
    private static readonly GraphVar<List<int>> SearchSlotIdsVar = new("search_slot_ids");
    private static readonly GraphVar<int> SlotCountVar = new("slot_count");

    /// <summary>The pot is open (its button, or an entry on a searched pot); back from the list clears it.</summary>
    public bool SlotState { get => Get(SlotStateVar); set => Set(SlotStateVar, value); }
    public int SlotId { get => Get(SlotIdVar); set => Set(SlotIdVar, value); }
    public List<int>? SearchSlotIds { get => Get(SearchSlotIdsVar); set => Set(SearchSlotIdsVar, value); }

    /// <summary>The runs set on the machine; 0 again once the result is closed.</summary>
    public int SlotCount { get => Get(SlotCountVar); set => Set(SlotCountVar, value); }

    public string CurrentState => Owner?.CurrentRootStateName ?? "";
    public bool IsStandby => CurrentState == "Standby";

    public void SendEvent(Task.FactorySendKey key) => Owner?.SendEvent(string.Empty, key);

    public void Clear()
    {
        SlotState = false;
        SlotId = 0;
        SlotCount = 0;
        SearchSlotIds = null;
    }
}
