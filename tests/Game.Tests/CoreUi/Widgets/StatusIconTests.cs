/*
 * Checks small status widgets by building each one in code, assigning its image and text parts by
 * hand, calling its update method and reading back sprite names, active flags, scale and alpha.
 * The constructor installs a silent clip source in the shared sound manager, and since xUnit
 * builds a new instance for every test case, each case reads its own list of requested clips.
 * Sprites named by index tell a test which list entry a widget picked. Animations advance only
 * when a test steps the host, so parts are assigned first, then the animation starts, then time
 * moves.
 */
using System.Numerics;
using Common.UIParts;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Vorel.UI;
using Vorel.Widgets.WeaponDisplay;

namespace Game.Tests.CoreUi.Widgets;

public class StatusIconTests : WidgetTest
{
    /// <summary>Silent clips; every clip asked for is listed as "type-bundle-line".</summary>
    private sealed class Clips : Vorel.ISoundClips
    {
        public readonly List<string> Loaded = [];

        public System.Collections.IEnumerator OpenBundle(AssetLoad.AudioType type, int bundleId)
        {
            yield break;
        }

        public Platform.Audio.AudioClip? Load(AssetLoad.AudioType type, int bundleId, int audioId)
        {
            // Recorded before the clip is built, so a test can search the list for a sound without
            // playing or comparing clips.
            Loaded.Add($"{type}-{bundleId}-{audioId}");
            return Platform.Audio.AudioClip.Create($"{type}-{bundleId}-{audioId}", 50, 1, 100);
        }

        /// <summary>
        /// Goes through Load, so an asynchronous request is listed too, but only once the
        /// enumerator is first advanced, because an iterator body does not run at the call.
        /// </summary>
        public System.Collections.IEnumerator LoadAsync(AssetLoad.AudioType type, int bundleId, int audioId)
        {
            yield return Load(type, bundleId, audioId);
        }

        /// <summary>
        /// The callback runs before Detach returns, so a caller waiting for it goes on within the
        /// same frame.
        /// </summary>
        public void Detach(AssetLoad.AudioType type, int bundleId, Action onDone) => onDone();
        public void Close(AssetLoad.AudioType type, int bundleId, Action onDone) => onDone();
    }

    private readonly Clips _clips = new();

    public StatusIconTests()
    {
        var sound = Vorel.SoundManager.Instance;
        sound.Clips = _clips;
        sound.SetVolume(1f, Vorel.SoundManager.SEVolumeKey);
    }

    private static Sprite[] Sprites(int n) =>
        [.. Enumerable.Range(0, n).Select(i => new Sprite(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero) { Name = "s" + i })];

    /// <summary>
    /// With six sprites the valid indices are 0 to 5: rank -1 is raised to s0, 3 is used as it is,
    /// and 9 is lowered to s5.
    /// </summary>
    [Theory]
    [InlineData(-1, "s0")]
    [InlineData(3, "s3")]
    [InlineData(9, "s5")]
    public void The_heart_clamps_its_rank(int rank, string expected)
    {
        var icon = Make<AffectionIcon>("Heart");
        icon.HeartImage = Make<Image>("Image");
        icon.IconList = Sprites(6);
        icon.UpdateRank(rank);
        Assert.Equal(expected, icon.HeartImage.Sprite?.Name);
    }

    [Fact]
    public void The_burning_heart_mark_follows_the_record_unless_hidden_by_the_scene()
    {
        var icon = Make<AffectionIcon>("Heart");
        icon.BhImage = Make<Image>("Bh");
        icon.OverAffectionDecreaseThresholdImage = Make<Image>("Decay");
        icon.Setup(new global::Model.UserWeapon { affection_rank = 2, burning_heart = true, over_affection_decrease_threshold = false });
        Assert.True(icon.BhImage.GameObject.ActiveSelf);
        Assert.False(icon.OverAffectionDecreaseThresholdImage.GameObject.ActiveSelf);
        // The scene's flag wins over the data: the next Setup passes true for both marks, yet only
        // the decrease mark appears.
        icon.InvisibleBh = true;
        icon.Setup(0, true, true);
        Assert.False(icon.BhImage.GameObject.ActiveSelf);
        Assert.True(icon.OverAffectionDecreaseThresholdImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_memory_icon_clamps_to_seven_ranks_and_scales_flat()
    {
        var icon = Make<MemoryIcon>("Memory");
        icon.Icon = Make<Image>("Image");
        icon.IconList = Sprites(7);
        // Seven sprites end at index 6, so 7 lies one past the list and must still give s6 instead
        // of throwing.
        icon.UpdateIcon(7);
        Assert.Equal("s6", icon.Icon.Sprite?.Name);
        icon.UpdateScale(1.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), icon.Icon.RectTransform.LocalScale);
    }

    /// <summary>
    /// A null expectation means the label is hidden. One item shows no number unless asked, five
    /// show "x5" unasked, and the forced case prints even zero, as "x0".
    /// </summary>
    [Theory]
    [InlineData(1, false, null)]
    [InlineData(1, true, "x1")]
    [InlineData(0, true, "x0")]
    [InlineData(5, false, "x5")]
    public void An_item_icon_shows_its_quantity_above_one_or_when_asked(int amount, bool always, string? expected)
    {
        var item = Make<ItemIcon>("Item");
        item.Icon = Make<Image>("Icon");
        item.Label = Make<Text>("Amount");
        item.Group = item.GameObject.AddComponent<CanvasGroup>();
        item.Setup(null, amount, false, always);
        Assert.False(item.Icon.GameObject.ActiveSelf);
        Assert.Equal(expected is not null, item.Label.GameObject.ActiveSelf);
        if (expected is not null) Assert.Equal(expected, item.Label.Value);
        Assert.Equal(0f, item.Group.Alpha);
    }

    [Fact]
    public void The_pop_in_shrinks_from_double_size_fades_in_and_then_finishes()
    {
        var item = Make<ItemIcon>("Item");
        item.Group = item.GameObject.AddComponent<CanvasGroup>();
        var finished = 0;
        item.GetShowAnimationTween(() => finished++).Play();
        // Read before any step, so Play itself must apply the starting scale; otherwise the icon
        // would flash at its normal size for a frame.
        Assert.Equal(new Vector3(2, 2, 0), item.RectTransform.LocalScale);
        Host.StepSeconds(0.6);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(1, 1, 0), item.RectTransform.LocalScale);
        Assert.Equal(1f, item.Group.Alpha);
        // Clip names have the form type-bundle-id. Only the first and last parts are matched, so
        // the test does not depend on which bundle holds the sound.
        Assert.Contains(_clips.Loaded, c => c.StartsWith("SE-", StringComparison.Ordinal) && c.EndsWith("-" + (int)Vorel.Sound.SE.FallinLove, StringComparison.Ordinal));
    }

    [Fact]
    public void A_drive_cost_without_arts_keeps_the_cost_shown()
    {
        var cost = Make<PyrelDriveCost>("Cost");
        cost.Label = Make<Text>("Label");
        cost.AllUseIcon = Make<Image>("All");
        cost.Setup(new global::Model.WeaponArts { cost = 3, use_all = true });
        // A null record leaves the label and the icon as the previous call set them. The cast
        // picks the overload, since a bare null would fit more than one.
        cost.Setup((global::Model.WeaponArts?)null);
        Assert.Equal("3", cost.Label.Value);
        Assert.True(cost.AllUseIcon.Enabled);

        // The battle's own drive record fills it the same way.
        cost.Setup(new BattleEngine.PlayerPyrel { Cost = 5, UseAllCost = false });
        cost.Setup((BattleEngine.PlayerPyrel?)null);
        Assert.Equal("5", cost.Label.Value);
        Assert.False(cost.AllUseIcon.Enabled);
    }

    [Fact]
    public void Signboards_fade_in_by_exact_label_even_with_time_stopped()
    {
        // Authored inactive, as a scene builds it: the pictures are set before the board wakes.
        var go = new GameObject("Board", typeof(RectTransform));
        go.SetActive(false);
        var board = go.AddComponent<QuestNameBackground>();
        board.MainQuest = Make<Image>("Main");
        board.SubQuest = Make<Image>("Sub");
        go.SetActive(true);
        board.SetBackground("看板");
        // This label contains the previous one, so a substring match could light the main board;
        // only an exact match leaves the sub board alone enabled.
        board.SetBackground("サブ看板");
        Assert.False(board.MainQuest.Enabled);
        Assert.True(board.SubQuest.Enabled);
        // The time scale is shared by everything that runs, so it is put back in a finally block
        // even when the step throws.
        Time.TimeScale = 0;
        try { Host.StepSeconds(2.1); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(1f, board.SubQuest.Color.A);
    }
}
