using Platform;

namespace Vorel;

/// <summary>
/// The next-quest chooser after a battle: lists proposed areas with their quests (cached in the front layer),
/// runs the caller's choice and then closes, or closes on cancel; its close callback runs once.
/// </summary>
public sealed class QuestSelectPop
{
    private Model.UserAreaTree[]? _cachedData;
    private Action? _closeCallback;
    private Action<int, int>? _questSelectCallback;
    private bool _hiding;

    public Model.UserAreaTree[]? Data { get; private set; }
    public bool IsDataCached => _cachedData is not null;
    public bool IsEnabled { get; private set; }
    public bool IsOpened { get; private set; }

    /// <summary>Counts the openings, so a view sees a new one made while the last was closing.</summary>
    public int Openings { get; private set; }

    /// <summary>The banner requests the last opening made (one per area tree that has a user area).</summary>
    public IReadOnlyList<int> BannerRequests { get; private set; } = [];

    public void SetCacheData(Model.UserAreaTree[]? areaTrees) => _cachedData = areaTrees;
    public IReadOnlyList<Model.UserAreaTree>? GetCachedData() => _cachedData;
    public void ClearCacheData() => _cachedData = null;

    public void ShowCache(Action? close, Action<int, int>? questSelect) => Show(_cachedData, close, questSelect);

    public void Show(Model.UserAreaTree[]? areaTrees, Action? close, Action<int, int>? questSelect)
    {
        Data = areaTrees;
        IsEnabled = true;
        _closeCallback = close;
        _questSelectCallback = (areaId, questId) =>
        {
            questSelect?.Invoke(areaId, questId);
            Hide();
        };
        _hiding = false;
        Openings++;
        // The banner is the area master's picture, not the area's id.
        BannerRequests = (areaTrees ?? []).Where(t => t?.user_area?.area is not null).Select(t => t.user_area!.area!.texture_id).ToList();
        IsOpened = true;
    }

    /// <summary>Where a story-only quest chosen from a battle's result leaves for, once every root is gone.</summary>
    public static Action<string> LeaveFor { get => LeaveForSlot.Value; set => LeaveForSlot.Value = value; }

    private static readonly EngineSlot<Action<string>> LeaveForSlot = new(static scene => RootDepth.AllDestroy(() => ShellEvents.LoadScene(scene)));

    /// <summary>Set by the view that draws the chooser: starts its closing animation.</summary>
    public Action? HideStarted { get; set; }

    /// <summary>Set by the view: whether its closing animation has played; the chooser closes once it has.</summary>
    public Func<bool>? HidePlayed { get; set; }

    /// <summary>What a chosen row runs: the caller's choice, then the close.</summary>
    public Action<int, int>? QuestSelectCallback => _hiding ? null : _questSelectCallback;

    /// <summary>The player picked a quest of an area in the list.</summary>
    public bool SelectQuest(int areaId, int questId)
    {
        if (!IsOpened || _hiding) return false;
        var userQuest = Data?.FirstOrDefault(t => t?.user_area?.area_id == areaId)?.user_quests?.FirstOrDefault(q => q?.quest_id == questId);
        if (userQuest is not null && TryLeaveForStory(userQuest)) return true;
        _questSelectCallback?.Invoke(areaId, questId);
        return true;
    }

    /// <summary>
    /// A story-only quest chosen after a battle has no battle to prepare: it is armed, the chooser closes and the
    /// scenario player replaces every scene; the caller's choice is skipped. False for any other quest.
    /// </summary>
    public static bool TryLeaveForStory(Model.UserQuest userQuest)
    {
        if (userQuest.quest is not { scenario_only: true } || BattleEngine.UI.BattleScreen.Current is null || SceneFront.Instance is not { } front) return false;
        UserManager.SetScenarioOnlyQuest(userQuest);
        front.QuestSelectPop.Hide();
        LeaveFor(VorelManager.SceneName);
        return true;
    }

    public void OnSelectCancel() => Hide();

    public void Hide()
    {
        if (!IsOpened || _hiding) return;
        _hiding = true;
        HideStarted?.Invoke();
    }

    public int GetItemCount() => IsOpened && Data is not null ? Data.Length : 0;

    internal void Step()
    {
        if (!_hiding || HidePlayed?.Invoke() == false) return;
        _hiding = false;
        var close = _closeCallback;
        _closeCallback = null;
        _questSelectCallback = null;
        IsOpened = false;
        IsEnabled = false;
        close?.Invoke();
    }
}
