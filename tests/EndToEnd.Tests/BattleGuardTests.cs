using BattleEngine;
using BattleEngine.UI;
using Platform;
using Platform.EventSystems;

namespace EndToEnd.Tests;

/// <summary>
/// The guard label in a fixture battle played headless: held, it shows the guard picture with the twinkle replaying
/// over it; a broken weapon turns it to the refused picture; released, label and twinkle are gone.
/// </summary>
public sealed class BattleGuardTests(ServerFixture fixture) : FixtureBattleTest(fixture)
{
    [Fact]
    public void Holding_the_guard_shows_its_picture_with_the_twinkle_replaying_and_releasing_hides_both()
    {
        var screen = Open("quest102");
        RunUntil(() => BattleManager.Data.Scene.IsFight && !BattleManager.IsTouchForbid(), "the fight", BattlePatience);
        var guard = screen.View.Guard;
        var label = guard.Label;
        Assert.False(label.IsShown);
        Assert.NotNull(label.Effect);
        Assert.False(label.Effect!.ActiveSelf);

        guard.OnPointerDown(new PointerEventData(null));
        RunUntil(() => guard.IsGuard, "the guard", BattlePatience);
        Assert.True(label.IsShown);
        Assert.False(label.IsBerserk);
        Assert.Equal("pictures/battle/guard_label.png", label.Attention.Sprite?.Name);
        Assert.Equal(label.Attention.Sprite!.Rect.Size, label.Attention.RectTransform.SizeDelta);
        // Played through, the twinkle stands down one frame and starts again.
        var effect = label.Effect;
        RunUntil(() => effect.ActiveSelf, "the twinkle", BattlePatience);
        RunUntil(() => !effect.ActiveSelf, "the twinkle's end", BattlePatience);
        RunUntil(() => effect.ActiveSelf, "the twinkle again", BattlePatience);

        BattleManager.Data.Players.MainPlayer!.Data.Weapon.Data.Hp = 0;
        RunUntil(() => label.IsBerserk, "the refused guard", BattlePatience);
        Assert.False(guard.IsGuard);
        Assert.True(label.IsShown);
        Assert.Equal("pictures/battle/guard_refused.png", label.Attention.Sprite?.Name);
        Assert.Equal(label.Attention.Sprite!.Rect.Size, label.Attention.RectTransform.SizeDelta);

        guard.OnPointerUp(new PointerEventData(null));
        RunUntil(() => !guard.IsGuardPress, "the release", BattlePatience);
        Assert.False(label.IsShown);
        Assert.False(effect.ActiveSelf);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Error);
    }
}
