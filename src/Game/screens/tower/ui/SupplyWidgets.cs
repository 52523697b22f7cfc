using System.Globalization;
using Model;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;
using ButtonEvent = Global.UI.ButtonEvent;
using Material = Platform.Rendering.Material;

namespace Tower.UI;

/// <summary>
/// The tower's own supply: a carousel of the player's decks whose girls are picked, from any deck together, to be
/// refilled from the player's MP; the total cost, the MP left, and after a supply its effect on each girl.
/// </summary>
public sealed class Supply : Behaviour
{
    [SerializeField, Required] private InfiniteScroll _infiniteScroll = null!;
    [SerializeField, Required] private FixedScrollRect _fixedScrollRect = null!;
    [SerializeField, Required] private FixedScrollPoint _fixedScrollPoint = null!;
    [SerializeField, Required] private ButtonEvent _executeButton = null!;
    [SerializeField, Required] private Image _mpBar = null!;
    [SerializeField, Required] private Text _mpText = null!;
    [SerializeField, Required] private Text _costText = null!;
    // Set in the scene, else the party's supply button pictures from the card bundle.
    [SerializeField] private Sprite?[] _executeButtonSprite = [];
    // Plates without the two pictures grey out instead.
    [SerializeField] private Material? _grayscale = null;

    private int _totalCost;
    private int _currentMp = -1;

    public int TotalCost => _totalCost;
    public string CostShown => _costText.Value;
    public string MpShown => _mpText.Value;
    public bool ExecuteRefused => _executeButton.Taboo;
    public FixedScrollRect Carousel => _fixedScrollRect;
    public IEnumerable<QuestEngine.UI.SupplyDeck> Decks =>
        _infiniteScroll.Items.Select(i => i.GetComponent<QuestEngine.UI.SupplyDeck>()).OfType<QuestEngine.UI.SupplyDeck>();

    private static int[] Sequences => TowerManager.Data?.DeckSequences ?? [];

    protected override void Awake()
    {
        _fixedScrollRect.OnFixedScroll.AddListener(e => OnFixedScroll(e.ItemIndex, e.ListIndex));
        _infiniteScroll.OnUpdateItem.AddListener(u => OnUpdateItem(u.Index, u.Item));
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup()
    {
        if (TowerManager.State is not { } state) return;
        var n = Sequences.Length;
        var loops = n > 1;
        _fixedScrollRect.MovementType = loops ? MovementType.Unrestricted : MovementType.Clamped;
        _fixedScrollPoint.SetActive(loops);
        if (loops) _fixedScrollPoint.Setup(n);
        _infiniteScroll.Setup(n);
        if (TowerManager.Asset is { } asset) Coroutine.Start(CardsThenRefill((QuestEngine.DeckPictures)asset.DeckAsset));
        var index = Math.Max(0, Array.IndexOf(Sequences, state.DeckSequence));
        _fixedScrollRect.FixedScrollPosition = -index;
        _fixedScrollRect.ResetScrollNumber();
        if (loops) _fixedScrollPoint.OnScrollChange(index, 0);
        _currentMp = -1;
        RedrawMp();
        CalculateCost();
    }

    // The cards take their frames and backgrounds once the party's card pictures are in.
    private System.Collections.IEnumerator CardsThenRefill(QuestEngine.DeckPictures pictures)
    {
        if (pictures.Cards.Loaded) yield break;
        yield return pictures.LoadCards();
        if (GameObject.ActiveInHierarchy) CalculateCost();
    }

    protected override void Update() => RedrawMp();

    // MP recovers while the panel stands; it is drawn again only when it changed.
    private void RedrawMp()
    {
        var mp = UserManager.RealMp;
        if (mp == _currentMp) return;
        _currentMp = mp;
        _mpBar.FillAmount = Math.Clamp(UserManager.RealMpRate, 0f, 1f);
        _mpText.Value = mp.ToString(CultureInfo.InvariantCulture) + "/" + UserManager.MaxMP.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The sum of what the chosen girls lack; nothing chosen refuses the button.</summary>
    public static int Cost(IEnumerable<int> userWeaponIds) =>
        userWeaponIds.Sum(id => UserData.FindUserWeaponById(id) is { } girl ? girl.SupplyCost() : 0);

    public void CalculateCost()
    {
        if (TowerManager.State is not { } state) return;
        _totalCost = Cost(state.SupplyUserWeaponIds);
        _costText.Value = _totalCost.ToString(CultureInfo.InvariantCulture);
        _infiniteScroll.Refresh();
        var refused = _totalCost == 0;
        _executeButton.Taboo = refused;
        if (_executeButton.TargetGraphic is not Image image) return;
        var sprite = _executeButtonSprite.Length > 1 ? _executeButtonSprite[refused ? 1 : 0]
            : TowerManager.Asset?.DeckAsset.Cards.Get(Party.UI.Supply.ExecuteButtonSprite[refused ? 1 : 0]);
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
            image.Material = null;
        }
        else image.Material = refused ? _grayscale : null;
    }

    public void OnFixedScroll(int itemIndex, int listIndex)
    {
        _ = listIndex;
        var seqs = Sequences;
        if (itemIndex < 0 || itemIndex >= seqs.Length || TowerManager.State is not { } state) return;
        state.DeckSequence = seqs[itemIndex];
        DeckSelectData.SetTowerDeckSequence(state.TowerStageId, seqs[itemIndex]);
    }

    public void OnUpdateItem(int index, GameObject obj)
    {
        var seqs = Sequences;
        var seq = index >= 0 && index < seqs.Length ? seqs[index] : 0;
        if (TowerManager.State is not { } state || TowerManager.Asset is not { } asset) return;
        if (TowerData.GetUserDeck(seq) is { } deck && obj.GetComponent<QuestEngine.UI.SupplyDeck>() is { } view)
            view.Setup(deck, state.SupplyUserWeaponIds, asset.DeckAsset, SelectUserWeapon);
    }

    /// <summary>A tap on a girl picks her, or unpicks her when she was picked.</summary>
    public void SelectUserWeapon(int userWeaponId)
    {
        if (TowerManager.State is not { } state) return;
        var ids = state.SupplyUserWeaponIds;
        if (!ids.Remove(userWeaponId)) ids.Add(userWeaponId);
        CalculateCost();
    }

    public void ShowEffect(UserWeapon?[]? userWeapons, AffectionGrowth?[]? affectionGrowths)
    {
        foreach (var deck in Decks) deck.ShowEffect(userWeapons, affectionGrowths);
    }

    public void StopEffect()
    {
        foreach (var deck in Decks) deck.StopEffect();
    }

    /// <summary>Short of MP the recovery dialog opens instead; MP exactly the cost supplies.</summary>
    public void BtnExecute()
    {
        if (TowerManager.State is not { } state || _totalCost == 0) return;
        if (UserManager.RealMp < _totalCost)
        {
            SceneFront.TryAction(front => front.ShowMpRecoveryConfirm(SupplyRecoveryConfirm.PopupType.Standard));
            return;
        }
        state.SupplyState = QuestEngine.SupplyState.Execute;
    }

    public void TabooExecute() => SceneFront.TryShowWarn(Vorel.Message.FloatingError("supply_not_exist"));
}
