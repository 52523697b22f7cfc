using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel;

namespace BattleEngine.UI;

/// <summary>
/// The menu layer: pause (stops the battle: time scale 0), the retire confirmation, the forced-retreat notice and
/// the two-step low-LP warning. Every retire sends the scene graph its retire key.
/// </summary>
public sealed class BattleMenu : IDisposable
{
    private readonly RectTransform _root;
    private readonly Image _tiled;
    private readonly RectTransform _pause, _retire, _retreat, _warning;
    private readonly Text _pauseTitle, _pauseWave, _retreatText, _warningText;
    private float _savedScale = -1;
    private bool _firstWarning = true;

    public BattleMenu(RectTransform front)
    {
        _root = Ui.Node(front, "Menu", Vector2.Zero, new Vector2(640, 1136));
        _tiled = Ui.Box(_root, "Tiled", Vector2.Zero, new Vector2(640, 1136), Ui.Rgba(0, 0, 0, 150), raycast: true);
        _pause = Popup("Pause", out _pauseTitle);
        _pauseWave = Ui.Label(_pause, "Wave", new Vector2(0, 40), new Vector2(480, 40), "", 26, Color.White);
        Ui.Button(_pause, "Close", new Vector2(-110, -110), new Vector2(190, 70), "閉じる", Ui.Rgba(60, 90, 140), Close);
        Ui.Button(_pause, "Retire", new Vector2(110, -110), new Vector2(190, 70), "リタイア", Ui.Rgba(150, 60, 60), AskRetire);
        _retire = Popup("RetireConfirm", out var q);
        q.Value = "クエストをリタイアしますか？";
        Ui.Button(_retire, "Yes", new Vector2(-110, -110), new Vector2(190, 70), "はい", Ui.Rgba(150, 60, 60), Retire);
        Ui.Button(_retire, "No", new Vector2(110, -110), new Vector2(190, 70), "いいえ", Ui.Rgba(60, 90, 140), BackToPause);
        _retreat = Popup("Retreat", out _retreatText);
        Ui.Button(_retreat, "Ok", new Vector2(0, -110), new Vector2(190, 70), "OK", Ui.Rgba(60, 90, 140), Retire);
        _warning = Popup("LpWarning", out _warningText);
        _warningText.FontSize = 20;
        Ui.Button(_warning, "Retire", new Vector2(-110, -110), new Vector2(190, 70), "リタイア", Ui.Rgba(150, 60, 60), WarningRetire);
        Ui.Button(_warning, "Resume", new Vector2(110, -110), new Vector2(190, 70), "続ける", Ui.Rgba(60, 90, 140), WarningResume);
        HideAll();
    }

    public RectTransform Root => _root;

    public bool IsActiveMenu => _tiled.GameObject.ActiveSelf || _pause.GameObject.ActiveSelf || _retire.GameObject.ActiveSelf
        || _retreat.GameObject.ActiveSelf || _warning.GameObject.ActiveSelf;

    public bool IsWarningShown => _warning.GameObject.ActiveSelf;
    public bool IsFirstWarning => _firstWarning;
    public bool IsPauseShown => _pause.GameObject.ActiveSelf;

    private RectTransform Popup(string name, out Text message)
    {
        var p = Ui.Node(_root, name, new Vector2(0, 60), new Vector2(560, 400));
        Ui.Box(p, "Frame", Vector2.Zero, new Vector2(560, 400), Ui.Rgba(36, 30, 60, 250));
        message = Ui.Label(p, "Message", new Vector2(0, 90), new Vector2(520, 180), "", 26, Color.White);
        message.Wrap = true;
        return p;
    }

    public void HideAll()
    {
        _tiled.GameObject.SetActive(false);
        _pause.GameObject.SetActive(false);
        _retire.GameObject.SetActive(false);
        _retreat.GameObject.SetActive(false);
        _warning.GameObject.SetActive(false);
    }

    /// <summary>Opens the pause menu while the fight runs and no other menu is shown.</summary>
    public void OpenPause()
    {
        if (!BattleManager.HasBattle || IsActiveMenu) return;
        var data = BattleManager.Data;
        if (!data.Scene.IsFight || data.Scene.IsPyrelDrive) return;
        BattleManager.SetTimeScale(0);
        // A guild battle's pause names the training and shows no wave line.
        var guild = data.Scene.IsGuild;
        _pauseTitle.Value = guild ? Vorel.Message.Confirm("guild_training_pause_title")
            : HudRules.Literal(data.Basic.DungeonName) + "\n" + HudRules.Literal(data.Basic.QuestName);
        _pauseWave.Value = "WAVE " + data.Wave.Data.WaveCount.ToString(CultureInfo.InvariantCulture) + "/" + data.Wave.Data.MaxCount.ToString(CultureInfo.InvariantCulture);
        _pauseWave.GameObject.SetActive(!guild);
        _tiled.GameObject.SetActive(true);
        _pause.GameObject.SetActive(true);
    }

    private void Close()
    {
        BattleManager.SetTimeScale(1);
        HideAll();
    }

    private void AskRetire()
    {
        if (BattleManager.HasBattle && BattleManager.Data.Basic.IsTutee) return;
        if (BattleManager.HasBattle && BattleManager.Data.Scene.IsGuild)
        {
            // The training ends through the scene's guild retire, with the battle still stopped; no confirmation.
            HideAll();
            BattleScreen.Current?.View.Root.GuildMenu.SetActive(false);
            BattleManager.Data.Scene.GuildBattleTrainingRetire = true;
            return;
        }
        _pause.GameObject.SetActive(false);
        _retire.GameObject.SetActive(true);
    }

    private void BackToPause()
    {
        _retire.GameObject.SetActive(false);
        _pause.GameObject.SetActive(true);
        BattleManager.SetTimeScale(0);
    }

    private void Retire()
    {
        HideAll();
        if (!BattleManager.HasBattle) return;
        var scene = BattleManager.Data.Scene;
        scene.IsPushSpeedUpButton = false;
        BattleManager.ResetDoubleSpeed();
        BattleManager.SetTimeScale(1);
        scene.SendEvent(BattleSendKey.Retire);
    }

    public void ShowRetreat(BattleData data)
    {
        var owner = data.Friend.GetOwner();
        _retreatText.Value = HudRules.RetreatMessage(owner is null || owner.Data.UserId == data.Basic.UserId, owner?.Data.PlayerName ?? "");
        BattleManager.SetTimeScale(0);
        _tiled.GameObject.SetActive(true);
        _retreat.GameObject.SetActive(true);
    }

    /// <summary>The first of the two warnings; the battle stops until it is answered.</summary>
    public void ShowLpWarning()
    {
        _firstWarning = true;
        _warningText.Value = HudRules.FirstLpWarning;
        ShowWarning();
    }

    private void ShowWarning()
    {
        _warning.GameObject.SetActive(true);
        _tiled.GameObject.SetActive(true);
        var scale = BattleManager.GetTimeScale();
        if (scale > 0)
        {
            _savedScale = scale;
            BattleManager.SetTimeScale(0);
        }
    }

    private void WarningRetire()
    {
        _warning.GameObject.SetActive(false);
        Retire();
    }

    private void WarningResume()
    {
        if (_firstWarning)
        {
            _firstWarning = false;
            _warningText.Value = HudRules.SecondLpWarning;
            ShowWarning();
            return;
        }
        HideAll();
        BattleManager.SetTimeScale(_savedScale > 0 ? _savedScale : 1);
        _savedScale = -1;
    }

    internal void Step(BattleData data)
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (_pause.GameObject.ActiveSelf) Close();
            else OpenPause();
        }
        _ = data;
    }

    public void Dispose()
    {
    }
}
