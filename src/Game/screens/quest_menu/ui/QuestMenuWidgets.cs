using Platform;
using Platform.UI;
using Vorel;

namespace QuestMenu.UI;

public sealed class BaseCanvas : Behaviour
{
    [SerializeField, Required] private QuestMenu _questMenu = null!;
    [SerializeField, Required] private AreaBattleMenu _areaBattleMenu = null!;

    public QuestMenu QuestMenu => _questMenu;
    public AreaBattleMenu AreaBattleMenu => _areaBattleMenu;

    public void SetActive(bool value) => GameObject.SetActive(value);
}

/// <summary>The area-war countdown of both pages: formatted only when the whole second changes.</summary>
public static class Countdown
{
    public static int SecondsLeft() =>
        Math.Max(0, AreaBattle.AreaBattleData.TimeLeft - (int)Math.Floor(Platform.Time.RealtimeSinceStartup - AreaBattle.AreaBattleData.StampedAt));

    public static void Write(Text text, ref int shown)
    {
        var left = SecondsLeft();
        if (left == shown) return;
        shown = left;
        text.Value = Quest.UI.AreaTime.Clock(left);
    }
}

/// <summary>The five picture buttons; a forbidden one shows the server's reason.</summary>
public sealed class QuestMenu : Behaviour
{
    [SerializeField, Required] private Button _multiButton = null!;
    [SerializeField, Required] private Button _missionButton = null!;
    [SerializeField, Required] private Button _towerButton = null!;
    [SerializeField, Required] private Text _timerLabel = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private GameObject _missionAttention = null!;

    private Model.QuestSelectMenu? _menu;
    private QuestMenuFSM? _state;
    private int _timeLeft = -1;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.QuestSelectMenu? menu, QuestMenuFSM state)
    {
        _menu = menu;
        _state = state;
        _multiButton.Taboo = !string.IsNullOrEmpty(menu?.multi_join_error_message);
        _missionButton.Taboo = !string.IsNullOrEmpty(menu?.hunt_error_message);
        _towerButton.Taboo = !string.IsNullOrEmpty(menu?.tower_error_message);
        _missionAttention.SetActive(menu?.hunting_finished == true);
        _timerLabel.Value = menu?.pvp_open == true ? "終了まで" : "開始まで";
        _timeLeft = -1;
        Countdown.Write(_timerText, ref _timeLeft);
    }

    protected override void Update() => Countdown.Write(_timerText, ref _timeLeft);

    public void BtnQuest() => ShellEvents.TrySendEvent(SceneSendKey.Quest);

    public void BtnMulti()
    {
        SceneParameter.data.quest.guest = true;
        ShellEvents.TrySendEvent(SceneSendKey.Quest);
    }

    public void TabooMulti() => SceneFront.TryShowWarn(_menu?.multi_join_error_message ?? "");
    public void BtnMission() => ShellEvents.TrySendEvent(SceneSendKey.Mission);
    public void TabooMission() => SceneFront.TryShowWarn(_menu?.hunt_error_message ?? "");
    public void BtnTower() => ShellEvents.TrySendEvent(SceneSendKey.Tower);
    public void TabooTower() => SceneFront.TryShowWarn(_menu?.tower_error_message ?? "");

    public void BtnAreaBattle()
    {
        if (_state is not null) _state.MenuType = Task.MenuType.AreaBattle;
    }
}

/// <summary>The area-war page: the champion, the countdown and the entry.</summary>
public sealed class AreaBattleMenu : Behaviour
{
    [SerializeField, Required] private Text _nameText = null!;
    [SerializeField, Required] private Text _timerLabel = null!;
    [SerializeField, Required] private Text _timerText = null!;
    [SerializeField, Required] private Button _battleButton = null!;

    private Model.QuestSelectMenu? _menu;
    private int _timeLeft = -1;

    public string TimerText => _timerText.Value;

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void Setup(Model.QuestSelectMenu? menu)
    {
        _menu = menu;
        _nameText.Value = menu?.current_champion is { } c ? Quest.UI.RoomList.Escape(c.name) : "＊＊＊＊＊＊";
        _timerLabel.Value = menu?.pvp_open == true ? "終了まであと" : "開始まであと";
        _battleButton.Taboo = !string.IsNullOrEmpty(menu?.pvp_error_message);
        _timeLeft = -1;
        Countdown.Write(_timerText, ref _timeLeft);
    }

    protected override void Update() => Countdown.Write(_timerText, ref _timeLeft);

    public void BtnBattle() => ShellEvents.TrySendEvent(SceneSendKey.AreaBattle);
    public void TabooBattle() => SceneFront.TryShowWarn(_menu?.pvp_error_message ?? "");
}
