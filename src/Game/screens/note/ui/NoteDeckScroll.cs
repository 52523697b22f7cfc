using System.Numerics;
using Platform;
using Platform.UI;

namespace Note.UI;

/// <summary>
/// The detail panel's deck carousel: one deck card in view, turned by a swipe or the arrows and always coming to rest on
/// a whole card. The card at rest is the deck the page is written from and equipped onto. Each opened page gets a fresh
/// copy, so a carousel never outlives the page it was made for.
/// </summary>
public sealed class DeckScroll : Behaviour
{
    [SerializeField, Required] private FixedScrollRect _scrollRect = null!;
    // The strip of cards: each card object shows the deck of the data index it is given.
    [SerializeField, Required] private InfiniteScroll _uiGrid = null!;

    /// <summary>Logged (Debug) each time the carousel comes to rest, followed by the deck's sequence.</summary>
    public const string RestLine = "Memo deck card at rest: deck ";

    private readonly List<DeckParts> _partsList = [];
    private int[] _sequences = [];
    private bool _atRest;

    public FixedScrollRect ScrollRect => _scrollRect;
    public IReadOnlyList<DeckParts> PartsList => _partsList;

    /// <summary>The deck sequences in carousel order.</summary>
    public IReadOnlyList<int> Sequences => _sequences;

    /// <summary>The deck of the card nearest the centre, 0 without decks.</summary>
    public int CenterSequence => _sequences.Length == 0 ? 0 : _sequences[Math.Clamp(_scrollRect.ScrollItemIndex(), 0, _sequences.Length - 1)];

    /// <summary>The card object showing the deck nearest the centre.</summary>
    public DeckParts? CenterCard => _partsList.FirstOrDefault(p => p.GameObject.ActiveSelf && p.Deck?.sequence == CenterSequence);

    protected override void Awake()
    {
        _uiGrid.OnUpdateItem.AddListener(u => Fill(u.Index, u.Item));
        _scrollRect.OnFixedScroll.AddListener(e => OnCenter(e.ItemIndex));
    }

    /// <summary>Fills the area it was made in.</summary>
    public void Init()
    {
        if (GameObject.RectTransform is not { } rt) return;
        rt.LocalScale = Vector3.One;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>One card per deck in this order, the first one in view; more than one deck turns round endlessly.</summary>
    public void Make(IReadOnlyList<int> sequences)
    {
        _sequences = [.. sequences];
        _scrollRect.MovementType = _sequences.Length > 1 ? MovementType.Unrestricted : MovementType.Clamped;
        _uiGrid.Setup(_sequences.Length);
        _partsList.Clear();
        foreach (var item in _uiGrid.Items)
            if (item.GameObject.GetComponent<DeckParts>() is { } parts) _partsList.Add(parts);
        _scrollRect.FixedScrollPosition = 0;
        _scrollRect.ResetScrollNumber();
        _atRest = false;
    }

    // Nothing on screen says the glide has ended, so the line does.
    protected override void Update()
    {
        var still = !_scrollRect.IsPlaying && !_scrollRect.IsDrag && MathF.Abs(_scrollRect.ScrollVelocity) < 0.01f;
        if (still && !_atRest && _sequences.Length > 0) Log.Debug(RestLine + CenterSequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _atRest = still;
    }

    /// <summary>Every card shows its deck again (after the deck was changed in the stores).</summary>
    public void Refresh() => _uiGrid.Refresh();

    public void MoveNext() => _scrollRect.MoveNext();

    public void MovePrev() => _scrollRect.MovePrev();

    private void Fill(int index, GameObject item)
    {
        if (item.GetComponent<DeckParts>() is not { } parts) return;
        parts.Setup(index >= 0 && index < _sequences.Length ? NoteData.GetUserDeck(_sequences[index]) : null);
    }

    /// <summary>The card that came to the centre chooses the deck, and the equip button is tested against it.</summary>
    public void OnCenter(int index)
    {
        if (index < 0 || index >= _sequences.Length || NoteManager.State is not { } state) return;
        if (NoteData.GetUserDeck(_sequences[index]) is not { } deck) return;
        state.DeckSequence = deck.sequence;
        NoteManager.Front?.Detail.CheckButton();
    }
}
