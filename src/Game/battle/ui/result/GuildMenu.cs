using Platform;
using Platform.UI;

namespace BattleEngine.UI.Guild;

/// <summary>
/// The guild training battle's menu in the header's place (a guild battle hides the header): its button opens the
/// pause menu, whose retire ends the training through the scene's "guild_battle_training_retire" flag. The button
/// answers only while the fight runs (the pause menu opens only then) and no cut-in covers the field.
/// </summary>
public sealed class GuildMenu : Behaviour
{
    [SerializeField, Required] private Button _menu = null!;

    public Button MenuButton => _menu;

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The menu button's tap (wired in the scene).</summary>
    public void OnClickMenu() => BattleScreen.Current?.View.Menu.OpenPause();

    protected override void Update()
    {
        var open = BattleManager.HasBattle && BattleManager.Data.Scene is { IsFight: true, IsPyrelDrive: false }
            && BattleScreen.Current is { View.Menu.IsActiveMenu: false, View.CutinShown: null };
        if (_menu.Interactable != open) _menu.Interactable = open;
    }
}
