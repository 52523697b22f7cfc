using Game.Tests.CoreUi;
using Platform;
using Platform.Bones;
using Platform.Rendering;
using Vorel;

namespace Game.Tests.Screens.Guild;

/// <summary>A storage row built from its authored prefab: its amount's small icon, and where its use link leads.</summary>
public sealed class StorageRowTests : WidgetTest
{
    /// <summary>
    /// Starts incomplete, so the test decides on which frame the picture arrives.
    /// </summary>
    private sealed class Picture(int size) : RVorelTexture
    {
        public Texture2D? texture { get; set; } = new(size, size);
        public BoneAtlas? textureAtlas => null;
        public Sprite? sprite { get; } = Sprite.Create(new Texture2D(size, size), new Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0.5f));
        public Platform.Rendering.Material? material => null;
        public bool complete { get; set; }
        public Sprite? CreateSprite(bool isTight) => sprite;
    }

    /// <summary>
    /// Single() makes the test fail if the prefab holds no storage row or more than one. The search
    /// includes inactive objects, and both the dialog and the row are activated before use.
    /// </summary>
    private global::Guild.UI.StorageItem Row()
    {
        var storage = EngineObject.Instantiate(Engine.Current.Content.LoadPrefab("GuildStorage")!, Canvas);
        storage.SetActive(true);
        var row = storage.GetComponentsInChildren<global::Guild.UI.StorageItem>(includeInactive: true).Single();
        row.GameObject.SetActive(true);
        return row;
    }

    [Fact]
    public void The_amount_shows_the_small_icon_beside_it_in_its_box_once_it_has_come()
    {
        var row = Row();
        var small = new Picture(64);
        row.Content.Setup(new global::Model.GuildSharedItem { item_id = 5001, name = "紋章の輝石", quantity = 40 }, null, small);
        // The amount's text is there straight after Setup; only the icon waits for its picture.
        Assert.Equal(global::Guild.UI.StorageContent.QuantityPrefix + "40", row.QuantityShown);
        Host.Step(1);
        Assert.False(row.Content.QuantityIconShown);
        small.complete = true;
        Host.Step(1);
        Assert.True(row.Content.QuantityIconShown);
        // The picture is 64 pixels wide, so 36 shows that the icon keeps its box and does not take
        // the texture's size.
        Assert.Equal(new System.Numerics.Vector2(36, 36),
            row.GameObject.Transform.Find("QuantityIcon")!.GetComponent<RectTransform>()!.SizeDelta);
    }

    public static TheoryData<string, SceneSendKey> Links => new()
    {
        // link → the shop's way back
        { "Scene,Shop,2", SceneSendKey.Guild },
        { "Scene,Gacha", SceneSendKey.None },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_use_link_other_than_the_emblems_goes_through_the_router_and_a_shop_leads_back_to_the_storage(string link, SceneSendKey back)
    {
        SceneParameter.data.shop.Reset();
        var row = Row();
        row.Setup(new global::Model.GuildSharedItem { item_id = 5004, name = "商品券", link_to = link, quantity = 1 });
        // ItemId is 0 although the item carries 5004: with this kind of link the row exposes no
        // item id.
        Assert.Equal((true, global::Guild.UI.StorageItem.UseLabel, 0), (row.ButtonShown, row.ButtonLabel, row.ItemId));
        row.BtnEvent();
        Assert.Equal(back, SceneParameter.data.shop.previous);
        // previousGuild may be null after a link that is not a shop's; the lifted comparison then
        // reads as false.
        Assert.Equal(back == SceneSendKey.Guild, SceneParameter.data.shop.previousGuild?.storage == true);
        // No key is refused.
        Assert.All(Enum.GetValues<SceneSendKey>(), k => Assert.True(global::Guild.UI.StorageItem.SceneOption(k)));
        SceneParameter.data.shop.Reset();
    }
}
