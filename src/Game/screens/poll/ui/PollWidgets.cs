using System.Globalization;
using Platform;
using Platform.UI;
using Global.UI;
using Vorel;

namespace Poll.UI;

public sealed class UICanvas : Behaviour
{
    [SerializeField, Required] private Ballot _ballot = null!;

    public Ballot Ballot => _ballot;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The poll's top page: its schedule, the two ticket stocks, and the list and ranking buttons.</summary>
public sealed class Ballot : Behaviour
{
    [SerializeField, Required] private Text _scheduleText = null!;
    [SerializeField, Required] private Text _quantityItem1 = null!;
    [SerializeField, Required] private Text _quantityItem2 = null!;
    [SerializeField, Required] private Text _nameItem1 = null!;
    [SerializeField, Required] private Text _nameItem2 = null!;
    [SerializeField, Required] private ButtonEvent _listButton = null!;
    [SerializeField, Required] private ButtonEvent _rankingButton = null!;

    public string ScheduleText => _scheduleText.Value;
    public string Quantity1 => _quantityItem1.Value;
    public string Quantity2 => _quantityItem2.Value;
    public bool ListForbidden => _listButton.Taboo;
    public bool RankingForbidden => _rankingButton.Taboo;

    public void Setup(PollData data)
    {
        var voting = data.Voting;
        if (voting?.end_time_text is { } end) _scheduleText.Value = end;
        _nameItem1.Value = voting?.ticket1_quantity?.item_name ?? "";
        _nameItem2.Value = voting?.ticket2_quantity?.item_name ?? "";
        _quantityItem1.Value = Stock(voting?.ticket1_quantity);
        _quantityItem2.Value = Stock(voting?.ticket2_quantity);
        Forbid(_listButton, voting?.enable_voting != true);
        Forbid(_rankingButton, voting?.enable_ranking_button != true);
    }

    public static string Stock(Model.ItemQuantity? ticket) => ":" + (ticket?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);

    private readonly Dictionary<ButtonEvent, Color> _authored = [];

    /// <summary>A forbidden button keeps its tap (the taboo sound) and is drawn in grey.</summary>
    private void Forbid(ButtonEvent button, bool forbidden)
    {
        button.SetTaboo(forbidden);
        if (button.GetComponent<Image>() is not { } image) return;
        if (!_authored.TryGetValue(button, out var color)) _authored[button] = color = image.Color;
        var grey = (color.R * 0.3f + color.G * 0.59f + color.B * 0.11f) * 0.6f;
        image.Color = forbidden ? new Color(grey, grey, grey, color.A) : color;
    }
}
