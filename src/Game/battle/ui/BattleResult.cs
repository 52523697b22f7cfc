using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The result screen of the battle scene: a full-screen tap area, the pages (achievement, experience and rubies,
/// items, weapon drops, defeat), the first-clear popup and the result buttons. The result tasks show and hide the
/// pages; taps reach them only through the scene flags.
/// </summary>
public sealed class BattleResult : Behaviour
{
    [SerializeField, Required] private RectTransform _root = null!;
    [SerializeField, Required] private ControlResult _control = null!;

    private static readonly EngineSlot<BattleResult?> CurrentSlot = new(null);

    /// <summary>The one on screen in this engine, if any.</summary>
    public static BattleResult? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }

    /// <summary>The bonus page, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public BattleBonus? BonusPage { get; private set; }
    /// <summary>The victory banner above the pages, from its prefab; null when the prefab is missing (logged).</summary>
    public BattleRecord? Record { get; private set; }
    private bool _recordPictures;
    /// <summary>The achievement page (rank experience and rubies), from its prefab; null when the prefab is missing (logged).</summary>
    public BattleAchieve? Achieve { get; private set; }
    /// <summary>The damage page, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public BattleDamage? Damage { get; private set; }
    /// <summary>The character page, from its prefab; null when the prefab is missing (logged).</summary>
    public BattleCharacter? Character { get; private set; }
    /// <summary>The co-op assist page, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public RewardAssist? Assist { get; private set; }
    public RewardMulti? Multi { get; private set; }
    /// <summary>The fame page of a duel, from its prefab; null when the prefab is missing (logged).</summary>
    public BattleFame? Fame { get; private set; }
    /// <summary>The crystal page's frame, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public RewardMateria? Materia { get; private set; }

    /// <summary>The crystal page's members and slots.</summary>
    public MateriaGrowth? Crystals => Materia?.Growth;
    private bool _flamePictures;

    /// <summary>The items page (maturity and drop tiles), from its prefab; null when the prefab is missing (logged).</summary>
    public RewardItem? Items { get; private set; }

    /// <summary>The first-clear panel, from its prefab; null when the prefab is missing (logged), and the clear shows no popup.</summary>
    public ClearItem? ClearItem { get; private set; }

    /// <summary>The first-clear popup's reward lines.</summary>
    public RewardPopup? ClearPopup => ClearItem?.Popup;

    /// <summary>The most members a co-op room holds.</summary>
    public const int Rooms = 4;

    /// <summary>Where a member's thanks stand: a failed request may be tried again, a sent one is never sent twice.</summary>
    public enum ThankState
    {
        Unsent, Sending, Sent,
    }
    /// <summary>The Valtor page, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public BattleValtor? Valtor { get; private set; }

    /// <summary>The Valtor gauge's segments.</summary>
    public const int ValtorSegments = 5;

    // Every page, hidden when the layer opens or closes.
    private readonly List<GameObject> _pages = [];
    /// <summary>The weapon drop page, from its prefab; null when the prefab is missing (logged), and the result shows none.</summary>
    public RewardWeapon? WeaponReward { get; private set; }
    private bool _ribbonPictures;

    /// <summary>The result's control area, from its prefab; null when the prefab is missing (logged), and the result shows no weapon list.</summary>
    /// <summary>The result area of the battle's control panel (the scene's), with the party's weapon list.</summary>
    public ControlResult? Control => _control;

    /// <summary>The party's weapon girls under the pages.</summary>
    public WeaponList? Weapons => Control?.Weapons;
    public RectTransform Defeat { get; private set; } = null!;
    /// <summary>The result buttons, from their prefab; null when the prefab is missing (logged): the result then goes home.</summary>
    public ResultEvent? Buttons { get; private set; }
    public Text? Arrow { get; private set; }

    private SceneState? _state;

    /// <summary>The counters running on the shown page; a tap jumps them to their end.</summary>
    public List<ResultCounter> Counters { get; } = [];

    /// <summary>What the player chose with the result buttons: none yet, home, the same quest again, the next quest.</summary>
    public ResultChoice Choice { get; set; }

    protected override void Awake()
    {
        Current = this;
        Build();
        _root.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        foreach (var c in Counters) c.Kill();
    }

    /// <summary>The panel shown while the result is still coming; the result layout hides it.</summary>
    public ResultWait Wait { get; private set; } = null!;

    private CanvasGroup _group = null!;

    // Shown by a wave change's motion alone (no result yet): its hide leaves a result opened meanwhile alone.
    private bool _touchOnly;
    private bool _shadeWasShown;

    /// <summary>Whether the touch layer stands alone over the fight.</summary>
    public bool TouchOnly => _touchOnly;

    /// <summary>
    /// The result's touch layer alone over the fight, while a cleared wave's finish plays: a press or tap lands on its
    /// tap area, not on the guard or the drive below. Pages, buttons and the shade stay out of sight; hiding it hides its
    /// buttons too.
    /// </summary>
    public void ShowTouch(bool value, SceneState? state = null)
    {
        if (value)
        {
            if (_root.GameObject.ActiveSelf) return;
            _touchOnly = true;
            _state = state ?? _state;
            _group.Alpha = 1;
            Cutin?.SetActive(false);
            Buttons?.SetActive(false);
            foreach (var page in _pages) page.SetActive(false);
            Weapons?.SetActive(false);
            Arrow?.GameObject.SetActive(false);
            if (Switch.Curtain is { } shade)
            {
                _shadeWasShown = shade.GameObject.ActiveSelf;
                shade.GameObject.SetActive(false);
            }
            _root.GameObject.SetActive(true);
            return;
        }
        if (!_touchOnly) return;
        _touchOnly = false;
        Buttons?.SetActive(false);
        _root.GameObject.SetActive(false);
        Switch.Curtain?.GameObject.SetActive(_shadeWasShown);
        if (_state is not null) _state.ResultTapPress = false;
    }

    /// <summary>Shows the result layer over the battle, every page hidden, bound to the battle's flags.</summary>
    public void Open(SceneState state)
    {
        if (_touchOnly)
        {
            _touchOnly = false;
            Switch.Curtain?.GameObject.SetActive(_shadeWasShown);
        }
        _state = state;
        _group.Alpha = 1;
        Wait.SetActive(false);
        _root.GameObject.SetActive(true);
        Cutin?.SetActive(false);
        Buttons?.SetActive(false);
        foreach (var page in _pages) page.SetActive(false);
        Weapons?.SetActive(false);
        Arrow?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the result layer; hiding also hides every page.</summary>
    public void SetActive(bool value)
    {
        if (!value)
            foreach (var page in _pages) page.SetActive(false);
        _root.GameObject.SetActive(value);
    }

    /// <summary>Fades the whole result layer out (unscaled): it stands above the battle's curtain, so it goes with it.</summary>
    public Tween FadeOut(float seconds) => Tweens.To(() => _group.Alpha, a => _group.Alpha = a, 0f, seconds).SetUpdate(true);

    private void Build()
    {
        _group = _root.GameObject.AddComponent<CanvasGroup>();
        // It stands beside the result layer, not in it: it shows while the layer itself is still hidden.
        Wait = FromPrefab<ResultWait>(ResultWait.PrefabName, "ResultWait", "a finished co-op battle shows no wait band", _root.Parent!)
            ?? new GameObject("ResultWait").AddComponent<ResultWait>();
        Wait.SetActive(false);
        var shade = FromPrefab<Image>("ResultShade", "Shade", "the stage is not darkened under the result");
        Switch = new SwitchResult { Curtain = shade, CurtainAlpha = shade?.Color.A ?? 1f };
        Cutin = FromPrefab<ResultCutin>(ResultCutin.PrefabName, "Cutin", "a stage without a background shows no victory cut-in");
        Cutin?.SetActive(false);
        var tap = FromPrefab<ResultTap>("ResultTap", "Tap", "a bare tap area stands in");
        // Without a tap area no page could move on: a bare one keeps the result going.
        tap ??= Ui.Box(_root, "Tap", Vector2.Zero, new Vector2(640, 1136), new Color(0, 0, 0, 0), raycast: true).GameObject.AddComponent<ResultTap>();
        tap.Owner = this;

        Record = FromPrefab<BattleRecord>(BattleRecord.PrefabName, "Record", "a won battle shows no victory banner");
        BonusPage = FromPrefab<BattleBonus>(BattleBonus.PrefabName, "Bonus", "a won battle shows no bonus page");

        Achieve = FromPrefab<BattleAchieve>(BattleAchieve.PrefabName, "Achieve", "a won battle shows no rank and ruby page");

        Character = FromPrefab<BattleCharacter>(BattleCharacter.PrefabName, "Character", "a won battle shows no job experience page");

        Assist = FromPrefab<RewardAssist>(RewardAssist.PrefabName, "Assist", "a co-op battle shows no assist page");

        Fame = FromPrefab<BattleFame>(BattleFame.PrefabName, "Fame", "a duel shows no fame page");

        Materia = FromPrefab<RewardMateria>(RewardMateria.PrefabName, "Materia", "the result shows no crystal growth");

        Damage = FromPrefab<BattleDamage>(BattleDamage.PrefabName, "Damage", "the result shows no damage page");

        Valtor = FromPrefab<BattleValtor>(BattleValtor.PrefabName, "Valtor", "the result shows no Valtor page");

        Items = FromPrefab<RewardItem>(RewardItem.PrefabName, "Item", "the result shows no dropped items");

        WeaponReward = FromPrefab<RewardWeapon>(RewardWeapon.PrefabName, "Weapon", "the result shows no dropped weapon girls");

        DefeatPage = FromPrefab<BattleDefeat>(BattleDefeat.PrefabName, "Defeat", "a lost battle shows no defeat page");
        Defeat = DefeatPage?.GameObject.RectTransform ?? Ui.Node(_root, "Defeat", PageRest, new Vector2(600, 520));

        // The popup stands over the items page.
        ClearItem = FromPrefab<ClearItem>(ClearItem.PrefabName, "ClearItem", "a first clear shows no reward popup");

        if (Materia is not null) _pages.Add(Materia.GameObject);
        if (Assist is not null) _pages.Add(Assist.GameObject);
        _pages.AddRange([
            Defeat.GameObject]);
        if (WeaponReward is not null) _pages.Add(WeaponReward.GameObject);
        if (Items is not null) _pages.Add(Items.GameObject);
        if (ClearItem is not null) _pages.Add(ClearItem.GameObject);
        if (Record is not null) _pages.Add(Record.GameObject);
        if (BonusPage is not null) _pages.Add(BonusPage.GameObject);
        if (Achieve is not null) _pages.Add(Achieve.GameObject);
        if (Character is not null) _pages.Add(Character.GameObject);
        if (Fame is not null) _pages.Add(Fame.GameObject);
        if (Damage is not null) _pages.Add(Damage.GameObject);
        if (Valtor is not null) _pages.Add(Valtor.GameObject);

        // As the battle starts it: hidden, the weapon frame lowered.
        _control.SetActive(false);
        _control.SetWeaponTmp(ControlResult.BattleTop);

        Arrow = FromPrefab<Text>("ResultArrow", "Arrow", "the pages without an arrow of their own show none");

        Buttons = FromPrefab<ResultEvent>(ResultEvent.PrefabName, "Buttons", "the result goes home by itself");
        Multi = FromPrefab<RewardMulti>(RewardMulti.PrefabName, "Multi", "a co-op battle shows no co-op reward page");
        if (Multi is not null)
        {
            // Hidden until the co-op page task shows it, like every page.
            Multi.SetActive(false);
            _pages.Add(Multi.GameObject);
        }
        // The overlay's animated parts are authored shown so their animators wake with the copy; it starts hidden.
        var guild = FromPrefab<Guild.GuildResult>(Guild.GuildResult.PrefabName, "Guild", "a guild battle closes without its overlay");
        guild?.Init();
        guild?.SetActive(false);
    }

    /// <summary>The switch from the battle's layout to the result's; the parts of the battle screen it moves are given by that screen.</summary>
    public SwitchResult Switch { get; private set; } = null!;

    /// <summary>The victory cut-in behind the pages, from its prefab; null when the prefab is missing (logged).</summary>
    public ResultCutin? Cutin { get; private set; }

    /// <summary>The places of the cut-in's picture row (at least the party's three).</summary>
    public const int FinishGirls = 3;

    private bool _noCutinNext;

    /// <summary>The finishing animation has brought the girls in (or there is none to wait for): the pages may follow.</summary>
    public bool IsNext => Cutin?.IsNext ?? _noCutinNext;

    /// <summary>The finish's title gives way to the record banner, which says the same over the later pages.</summary>
    public void HideFinishTitle() => Cutin?.HideTitle();

    /// <summary>The picture of the girl at <paramref name="place"/> of the ranking (none leaves the place empty).</summary>
    public void SetFinishGirl(int place, Texture? texture) => Cutin?.SetGirl(place, texture);

    /// <summary>The finishing animation, in the perfect look for a battle finished by a drive; <see cref="IsNext"/> once the girls stand.</summary>
    public void PlayFinish(bool perfect = false)
    {
        _noCutinNext = true;
        Cutin?.PlayFinish(perfect);
    }

    /// <summary>Opens the cut-in's curtain over <paramref name="seconds"/> (unscaled), then calls <paramref name="done"/>.</summary>
    public void OpenCurtain(float seconds, Action done)
    {
        if (Cutin is null) done();
        else Cutin.OpenCurtain(seconds, done);
    }

    /// <summary>Where the pages stand; each comes in from a little below it.</summary>
    public static readonly Vector2 PageRest = new(0, 80);


    // A page authored as a prefab, put where the code-built pages stand in the drawing order; null (logged) when it is missing.
    private T? FromPrefab<T>(string prefab, string name, string without, Transform? parent = null) where T : Behaviour
    {
        GameObject? template;
        try
        {
            template = Engine.Current.Content.LoadPrefab(prefab);
        }
        catch (ContentException e)
        {
            Log.Error($"The result layer's prefab '{prefab}' cannot be built ({e.Message}); {without}.");
            return null;
        }
        if (template is null)
        {
            Log.Error($"The result layer's prefab '{prefab}' is missing; {without}.");
            return null;
        }
        var copy = Instantiate(template, parent ?? _root);
        copy.Name = name;
        return copy.GetComponent<T>();
    }


    /// <summary>Home: the result ends there.</summary>
    public void OnHome() => Choose(ResultChoice.Home);

    /// <summary>The skip button's taps that reached the flags; the choice wait ends on a new one.</summary>
    public int Skips { get; private set; }

    /// <summary>The skip: sets the graph's skip flag; once it is set, a further skip is a press of the screen.</summary>
    public void OnSkip()
    {
        if (Blocked)
        {
            Log.Info($"Result: skip ignored (decision open {_blockNextSequenceChange}, just tapped {_blockOtherAction})");
            return;
        }
        StartBlockOtherSequence();
        if (_state is null) return;
        if (_state.ResultSkip)
        {
            _state.ResultTapPress = true;
            Skips++;
            return;
        }
        if (_state.ResultTapTaboo) return;
        _state.ResultSkip = true;
        Skips++;
    }

    private void Choose(ResultChoice choice)
    {
        if (_state is { ResultTapTaboo: true })
        {
            Log.Info($"Result: {choice} ignored while taps are held back");
            return;
        }
        Log.Info($"Result: the player chose {choice}");
        Choice = choice;
    }

    // A restart or next-quest decision is open (its pop-up or the battle change); a button was just used.
    private bool _blockNextSequenceChange;
    private bool _blockOtherAction;

    private static Model.RematchStatus? Rematch => BattleManager.HasBattle ? BattleManager.Data.Result?.Rematch : null;

    private bool Blocked => _blockNextSequenceChange || _blockOtherAction;

    // Further taps are ignored for a tenth of a second after a button; on the real clock, so a battle clock left
    // stopped cannot keep the buttons locked.
    private void StartBlockOtherSequence()
    {
        _blockOtherAction = true;
        Coroutine.Start(Release());
        IEnumerator Release()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            _blockOtherAction = false;
        }
    }

    private static void Refuse(string key)
    {
        SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
        SceneFront.TryShowWarn(key);
    }

    /// <summary>The same quest again: refused with a banner when it cannot be played again, else the battle is entered anew.</summary>
    public void OnRestart()
    {
        if (Blocked || _state is { ResultTapTaboo: true })
        {
            Log.Info($"Result: restart ignored (decision open {_blockNextSequenceChange}, just tapped {_blockOtherAction})");
            return;
        }
        StartBlockOtherSequence();
        var rematch = Rematch;
        if (UserManager.HasEpirogue)
        {
            Refuse("battle_retry_quest_epilogue");
            return;
        }
        if (rematch is not { enable: true })
        {
            SoundController.PlaySE(Vorel.Sound.SE.KeyOpen);
            SceneFront.TryShowWarn(string.IsNullOrEmpty(rematch?.error_message) ? Message.FloatingError("battle_retry_other_cant_next") : rematch.error_message);
            return;
        }
        if (!SceneFront.HasInstance)
        {
            Log.Info("scene front instans not found.");
            return;
        }
        _blockNextSequenceChange = true;
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        var deck = rematch.user_deck;
        var weapons = deck?.user_weapons ?? [];
        if (rematch.enable_auto_supply && deck is not null && UserManager.Mp < deck.using_mp)
        {
            SceneFront.Instance!.ShowSupplyEntry(() => ExecuteRetry(rematch), () => _blockNextSequenceChange = false);
            return;
        }
        if (rematch.enable_auto_supply || deck is null || weapons.All(w => w is null || w.mp >= w.max_mp) || (rematch.IsModeMulti && rematch.IsMultiGuest))
        {
            ExecuteRetry(rematch);
            return;
        }
        SceneFront.Instance!.ShowSupplyView(deck, cancelled =>
        {
            _blockNextSequenceChange = false;
            if (!cancelled) ExecuteRetry(rematch);
        }, Message.LabelText("battle_restart_supply_header"));
    }

    /// <summary>
    /// The quest screen that plays a room's battle again: the owner makes a room of the same quest, a guest searches
    /// the rooms of its area, named on the room list by the dungeon.
    /// </summary>
    public static void WakeForRoom(Model.RematchStatus rematch, string dungeon)
    {
        SceneParameter.data.wakeup.SetWakeQuestScene(rematch.IsMultiGuest ? 0 : rematch.multi_battle_area_id, rematch.battle_quest_id,
            rematch.GetQuestEntryType(), rematch.IsModeMulti, rematch.IsMultiGuest, "");
        if (!rematch.IsMultiGuest) return;
        var quest = SceneParameter.data.quest;
        quest.searchAreaIds = [rematch.multi_battle_area_id];
        quest.searchAreaName = HomeEngine.UI.HomeQuest.MultiGuestAreaPrefix + dungeon;
    }

    private void ExecuteRetry(Model.RematchStatus rematch)
    {
        if (rematch.IsModePvP)
        {
            // A duel's rematch is another opponent: back to the area war's match.
            SceneParameter.data.wakeup.SetWakeAreaBattleScene();
            AreaBattle.AreaBattleManager.SetOpenState(AreaBattle.OpenState.BattleMatch);
            if (_state is not null) _state.ResultSkipAll = true;
            Choice = ResultChoice.Restart;
            return;
        }
        if (rematch.IsModeMulti)
        {
            // Co-op and duel rematches go back through their own screens.
            WakeForRoom(rematch, BattleManager.HasBattle ? BattleManager.Data.Basic.DungeonName : "");
            if (_state is not null) _state.ResultSkipAll = true;
            Choice = ResultChoice.Restart;
            return;
        }
        if (_state is not null) GameData.KeepSpeedUp = _state.IsSpeedUp;
        var weapon = rematch.user_deck?.GetLeaderWeapon(true) ?? Model.Weapon.GetBroadsword();
        if (Executer.AnyExecuting)
        {
            Log.Warning($"Result: the quest {rematch.battle_quest_id} again refused, a scene change is under way");
            _blockNextSequenceChange = false;
            return;
        }
        Log.Info($"Result: the quest {rematch.battle_quest_id} again");
        Coroutine.Start(Retry(weapon, _state));
    }

    /// <summary>
    /// The finished battle ends as the result's way home ends it (curtain, figures, panels, bundles, drops), and only
    /// then is the next battle entered: the next battle scene starts its own only when none is running, and a bundle
    /// closed after it has opened the same one would take its pictures with it.
    /// </summary>
    public static IEnumerator Retry(Model.Interfaces.IWeapon weapon, SceneState? state)
    {
        // Another scene change would leave the player on a result without its battle.
        if (Executer.AnyExecuting) yield break;
        if (BattleManager.HasBattle)
        {
            var data = BattleManager.Data;
            yield return Task.Result.ActionFinish.CloseCurtain();
            yield return Task.Scene.ActionEnd.Release(data, state ?? data.Scene);
            yield return BattleManager.Asset.UnloadBattleDrop();
            BattleManager.End();
        }
        if (Executer.ChangeBattle(weapon)) Log.Info("Result: the battle is entered again");
        else Log.Warning("Result: the battle could not be entered again, a scene change is under way");
    }

    /// <summary>The next quest: the quest chooser on the quests the clear opened; a choice wakes the quest screen on it.</summary>
    public void OnNextQuest()
    {
        if (Blocked || _state is { ResultTapTaboo: true }) return;
        StartBlockOtherSequence();
        if (Rematch?.next_quests is not { Length: > 0 })
        {
            Refuse("battle_to_next_quest_empty");
            return;
        }
        if (UserManager.HasEpirogue)
        {
            Refuse("battle_to_next_quest_epilogue");
            return;
        }
        if (!SceneFront.HasInstance)
        {
            Log.Info("scene front instans not found.");
            return;
        }
        SoundController.PlaySE(Vorel.Sound.SE.TapNext);
        _blockNextSequenceChange = true;
        SceneFront.TryShowQuestSelect(null, () => _blockNextSequenceChange = false, (area, quest) =>
        {
            SceneParameter.data.wakeup.SetWakeQuestScene(area, quest, global::Quest.EntryType.None, false, false, "");
            if (_state is not null) _state.ResultSkipAll = true;
            Log.Info($"Result: the player chose the quest {quest}");
            Choice = ResultChoice.NextQuest;
        });
    }

    /// <summary>The result buttons with their entry; restart and next quest only when the reply offers them.</summary>
    public void EnableSkip(bool active, ResultBattle? result)
    {
        if (!active) return;
        // Refusals are told by a banner on the tap; only the tutorial keeps the two buttons away.
        var offered = !GameData.IsTutee && result is not null;
        if (Buttons is null)
        {
            // Without buttons nothing could end the result: it goes home.
            Log.Error("The result has no buttons; it goes home.");
            Choice = ResultChoice.Home;
            return;
        }
        Buttons.EnableSkip(offered, result?.Rematch, UserManager.HasEpirogue);
    }

    /// <summary>Asks the battle's bundle once for the banner's looks and the bonus icons.</summary>
    public void LoadRecordPictures()
    {
        if (_recordPictures) return;
        _recordPictures = true;
        EffectPool.LoadPictures(RecordPictures.Bundle, RecordPictures.Files, (i, sprite) =>
        {
            if (i == 0 && Record is not null) Record.PerfectSprite = sprite;
            else if (i == 1 && Record is not null) Record.WinSprite = sprite;
            else if (i >= 2 && BonusPage is not null) BonusPage.Sprites[i - 2] = sprite;
            Record?.ApplyPictures();
            BonusPage?.ApplyPictures();
        });
    }

    /// <summary>Asks the battle's bundle once for the weapon drop page's ribbons.</summary>
    public void LoadRibbonPictures()
    {
        if (_ribbonPictures || (WeaponReward is null && Multi is null)) return;
        _ribbonPictures = true;
        EffectPool.LoadPictures(RecordPictures.Bundle, RecordPictures.Ribbons, (i, sprite) =>
        {
            WeaponReward?.SetRibbon(i, sprite);
            Multi?.Bonus.SetRibbon(i, sprite);
        });
    }

    public static string BonusName(int code) => code switch
    {
        1 => "ピレルドライブフィニッシュ",
        2 => "ノーノックダウン",
        3 => "ノーダメージ",
        4 => "ニアデス",
        5 => "ノーガード",
        6 => "オールガード",
        _ => "ボーナス",
    };

    /// <summary>The experience and ruby counters of the status page, started together.</summary>
    /// <summary>The memory crystal page, each member and crystal as it stood before the battle; <see cref="CountMateria"/> counts them.</summary>
    public void ShowMateria(IReadOnlyList<ResultPlayer> players)
    {
        Counters.Clear();
        if (Materia is not { } page) return;
        LoadFlamePictures();
        page.SetActive(true);
        page.Growth.SetActive(true);
        page.Growth.Setup(players);
    }

    /// <summary>Counts every member's crystal experience together over 0.5 s; a tap jumps the count to its end.</summary>
    public void CountMateria() => Crystals?.CountGrowth(Counters);

    // The crystal slots' two frames come from the battle's bundle, asked for once.
    private void LoadFlamePictures()
    {
        if (_flamePictures) return;
        _flamePictures = true;
        EffectPool.LoadPictures(RecordPictures.Bundle, RecordPictures.Flames, (i, sprite) => Crystals?.SetFlame(i, sprite));
    }

    /// <summary>The co-op assist page: the player first, then the others in turn order, each with her message and thanks button.</summary>
    public void ShowAssist(FriendList friends, int roomId, long fame)
    {
        if (Assist is not { } page) return;
        page.SetActive(true);
        page.Multi.SetActive(true);
        page.Multi.Setup(friends, roomId, fame);
    }

    /// <summary>The thanks to one member, as her row's button gives them.</summary>
    public void Thank(int userId) => ThankRow(userId)?.OnClick();

    /// <summary>The thanks to every other member, in one request about the room.</summary>
    public void ThankAllMembers() => Assist?.Multi.ThankAll.OnClick();

    public ThankState ThankOf(int userId) => ThankRow(userId)?.State ?? ThankState.Unsent;

    private ThankButton? ThankRow(int userId) =>
        Assist?.Multi.Members.FirstOrDefault(m => m.UserId == userId && m.GameObject.ActiveSelf)?.Thank;

    public static string DamageText(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);


    /// <summary>The items page with the deck's maturity and a tile per drop, unseen until <see cref="RewardItem.Play"/>.</summary>
    public void ShowItems(ResultBattle result)
    {
        if (Items is not { } page) return;
        page.SetActive(true);
        page.Setup(result.Drops, BattleManager.HasBattle ? BattleManager.Data.Basic.Mature : 0);
    }

    public static string ItemLine(ResultDropItem item)
    {
        var n = item.Count.ToString(CultureInfo.InvariantCulture);
        if (item.ItemId == ResultDropItem.Emerald) return "エメラルド ×" + n;
        if (item.ItemId > 0) return (MasterData.GetItem(item.ItemId)?.name ?? "アイテム" + item.ItemId.ToString(CultureInfo.InvariantCulture)) + " ×" + n;
        if (item.MateriaId > 0) return "メモリークリスタル ×" + n;
        if (item.JobId > 0) return "ジョブ ×" + n;
        return "絵 ×" + n;
    }

    public void ShowClearItem(ResultDrops drops)
    {
        if (ClearItem is not { } panel) return;
        panel.SetActive(true);
        panel.Setup(drops);
        panel.ShowPopup();
    }

    /// <summary>The defeat page from its prefab; null when the prefab is missing (logged), and a lost battle shows none.</summary>
    public BattleDefeat? DefeatPage { get; private set; }

    /// <summary>The defeat page with the lead girl's large picture, damaged when her health is at half or below.</summary>
    public void SetupDefeat(ResultBattle? result)
    {
        if (DefeatPage is not { } page) return;
        var lead = result?.Players.FirstOrDefault()?.Battle?.Data.Weapon.Data;
        var asset = BattleManager.HasBattle ? BattleManager.Asset : null;
        var texture = lead is null ? null : (lead.IsBreak ? asset?.WeaponDamageLL(lead.TextureId) : asset?.WeaponStandLL(lead.TextureId))?.texture;
        page.SetActive(true);
        page.LoadPictures();
        page.SetupValtor(result?.Valtor);
        page.SetGirlTexture(texture);
        if (texture is not null) page.WeaponGirl.RectTransform.SizeDelta = Fit(page.WeaponGirl.RectTransform.SizeDelta, DefeatGirl.X, DefeatGirl.Y);
    }

    /// <summary>The box the defeat page's large picture fits in, its proportions kept.</summary>
    public static readonly Vector2 DefeatGirl = new(300, 420);

    // The large picture at most this box, its proportions kept.
    internal static Vector2 Fit(Vector2 size, float w, float h)
    {
        if (size.X <= 0 || size.Y <= 0) return new Vector2(w, h);
        var k = MathF.Min(w / size.X, h / size.Y);
        return size * k;
    }

    /// <summary>Closes the first-clear popup; the first-item task waits for it to go.</summary>
    public void CloseClearItem() => ClearItem?.HidePopup();

    // A tap jumps running counters to their end; it moves a page on only while one waits for it, so a tap during a
    // page's entry is not carried over to the next wait.
    internal void Tapped()
    {
        if (_state is null || _state.ResultTapTaboo) return;
        foreach (var c in Counters) c.Jump();
        if (_state.ResultTapWait) _state.ResultTapWait = false;
    }

    internal void Pressed(bool value)
    {
        if (_state is not null) _state.ResultTapPress = value && !_state.ResultTapTaboo;
    }
}

public enum ResultChoice
{
    None, Home, Restart, NextQuest,
}

/// <summary>The result's full-screen tap area: a press holds, a tap clears the page's wait.</summary>
public sealed class ResultTap : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public BattleResult? Owner { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Owner?.Pressed(true);

    public void OnPointerUp(PointerEventData eventData) => Owner?.Pressed(false);

    public void OnPointerClick(PointerEventData eventData) => Owner?.Tapped();
}

/// <summary>Counts from 0 to its amount over 0.5 s, in-out quartic, on unscaled time; a tap jumps to the end.</summary>
public sealed class ResultCounter
{
    public const float Seconds = 0.5f;

    private readonly Tween? _tween;
    private readonly Action<long> _show;
    private long _value = -1;

    public ResultCounter(int amount, Action<int> show) : this(amount, v => show((int)v), Seconds)
    {
    }

    /// <summary>Follows a built count (a page's counts as one sequence), played here: done when it completes; a tap completes it.</summary>
    public ResultCounter(Tween count)
    {
        _show = _ => { };
        Amount = 1;
        Show(0);
        _tween = count;
        count.OnComplete(() => Show(1));
        count.Play();
    }

    /// <summary>Counts a large amount (a damage) over its own time.</summary>
    public ResultCounter(long amount, Action<long> show, float seconds)
    {
        _show = show;
        Amount = Math.Max(0, amount);
        Show(0);
        if (Amount == 0) return;
        float t = 0;
        _tween = Tweens.To(() => t, v =>
        {
            t = v;
            Show(Math.Min(Amount, (long)MathF.Round(v)));
        }, Amount, seconds).SetEase(Ease.InOutQuart).SetUpdate(true);
        _tween.OnComplete(() => Show(Amount));
    }

    public long Amount { get; }

    public long Value => _value;

    public bool IsDone => _value == Amount;

    public void Jump()
    {
        if (_tween is { } tween && !IsDone) tween.Complete();
        Show(Amount);
    }

    public void Kill() => _tween?.Kill();

    /// <summary>
    /// A count with its sound that a tap cuts short: it sets the scene's tap wait, and a cleared wait (the result's tap)
    /// shows the whole amount and stops the sound. A count of nothing ends at once, silent. With
    /// <paramref name="clearsWait"/> the wait is cleared at the end, else it stays for the next tap wait to set anew.
    /// </summary>
    public static IEnumerator Play(SceneState state, long amount, Action<long> show, float seconds, bool clearsWait, bool setsWait = true)
    {
        if (amount <= 0)
        {
            show(0);
            yield break;
        }
        var counter = new ResultCounter(amount, show, seconds);
        if (setsWait) state.ResultTapWait = true;
        var sound = SoundController.PlaySE(Vorel.Sound.SE.CountUp);
        while (true)
        {
            if (!state.ResultTapWait)
            {
                counter.Jump();
                if (sound.IsPlaying) sound.Stop();
            }
            if (counter.IsDone)
            {
                if (clearsWait) state.ResultTapWait = false;
                yield break;
            }
            yield return null;
        }
    }

    private void Show(long value)
    {
        // Texts are written only when the shown number changes.
        if (value == _value) return;
        _value = value;
        _show(value);
    }
}

/// <summary>Rank progress for a counted experience gain: the level reached and the bar's fill.</summary>
public static class ExpManager
{
    /// <summary>
    /// <see cref="ResultRank.NextExp"/> holds the total experience at which the first level and each one after it start.
    /// </summary>
    public static (int Level, float Fill) Progress(ResultRank rank, int gained)
    {
        var exp = rank.Current + gained;
        var level = rank.Level;
        if (rank.NextExp is not { Length: > 1 } steps) return (level, 1);
        var floor = steps[0];
        for (var k = 1; k < steps.Length; k++)
        {
            var next = steps[k];
            if (exp < next) return (level, next > floor ? Math.Clamp((exp - floor) / (float)(next - floor), 0, 1) : 1);
            level++;
            floor = next;
        }
        return (level, 1);
    }
}
