/*
 * Checks how UserPictureListItem.Setup turns a picture id into stars, type icons, effect icons and
 * a frame. The user's picture carries only an id here, so each test first puts the matching row
 * into MasterData. One test wires a cell by hand with too few stars and type icons, so that growth
 * can be seen, then fills the same cell again with a plainer picture. The other uses the
 * CandidatePicture prefab to check the sprites assigned there.
 */
using Platform;
using Platform.UI;
using Vorel;
using Vorel.Sort;
using Vorel.UI;

namespace Game.Tests.CoreUi.Widgets;

public class UserPictureListItemTests : WidgetTest
{
    [Fact]
    public void A_rare_card_gains_stars_and_its_skill_icons_are_filled_in_order()
    {
        MasterData.Set(new global::Model.MasterDataSet
        {
            pictures = [new global::Model.Picture { id = 7, name = "夏の思い出", rarity = 5, element_ids = [1], weapon_type_ids = [2, 3], skill_parameters = ["Attack"], deck_x = 10, deck_y = -4, deck_scale = 1.5 }],
        });
        var cell = Make<UserPictureListItem>("Card");
        var rect = cell.GameObject.GetComponent<RectTransform>()!;
        cell.PictureImage = Make<RawImage>("Picture", rect);
        cell.RarityRect = Make<Image>("Stars", rect).RectTransform;
        // Four stars for a picture of rarity 5: Setup has to add one more and keep it under
        // RarityRect.
        cell.RarityImages = [.. Enumerable.Range(0, 4).Select(i => Make<Image>("Star" + i, cell.RarityRect))];
        cell.TypeObject = new GameObject("Types");
        // One icon to start with, while element 1 and weapon types 2 and 3 together need three.
        cell.TypeIcons = [Make<PictureLayoutIcon>("Type", rect)];
        cell.TypeIcons[0].IconImage = cell.TypeIcons[0].GameObject.AddComponent<Image>();
        cell.EffectObject = new GameObject("Effects");
        // Two icons for a single skill parameter, so the second has to be switched off.
        cell.EffectIcons = [Make<PictureLayoutIcon>("Effect", rect), Make<PictureLayoutIcon>("Effect2", rect)];
        var asked = new List<string>();

        // The callback records each key it is asked for: Attack arrives in lower case, and Setup
        // carries on when the lookup gives null.
        cell.Setup(new global::Model.UserPicture { picture_id = 7 }, PictureView.Name, null, key => { asked.Add(key); return null; });
        Assert.Equal(5, cell.RarityImages.Count);
        Assert.All(cell.RarityImages, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.Same(cell.RarityRect, cell.RarityImages[4].Transform.Parent);
        Assert.Equal(3, cell.TypeIcons.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal("icon_element_64_1", cell.TypeIcons[0].IconImage!.Sprite?.Name);
        Assert.Equal(["attack"], asked);
        Assert.False(cell.EffectIcons[1].GameObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(10, -4), cell.PictureImage.RectTransform.AnchoredPosition);

        MasterData.Set(new global::Model.MasterDataSet { pictures = [new global::Model.Picture { id = 8, rarity = 2 }] });
        cell.Setup(new global::Model.UserPicture { picture_id = 8 }, PictureView.None, null, null);
        // Only active stars are counted, because the cell is reused and those left from rarity 5
        // must not show.
        Assert.Equal(2, cell.RarityImages.Count(s => s.GameObject.ActiveSelf));
        Assert.False(cell.TypeObject.ActiveSelf || cell.EffectObject.ActiveSelf);
    }

    [Fact]
    public void The_authored_card_frames_its_picture_by_rarity_and_draws_its_stars_as_pictures()
    {
        MasterData.Set(new global::Model.MasterDataSet
        {
            pictures = [new global::Model.Picture { id = 7, name = "夏の思い出", rarity = 3 }, new global::Model.Picture { id = 8, name = "冬", rarity = 5 }],
        });
        var copy = EngineObject.Instantiate(Host.Engine.Content.Load<GameObject>("prefabs/CandidatePicture.json")!);
        copy.Transform.SetParent(Canvas, worldPositionStays: false);
        var cell = copy.GetComponent<UserPictureListItem>()!;
        Assert.Equal(5, cell.FrameSprites.Length);
        Assert.All(cell.FrameSprites, f => Assert.NotNull(f));
        // The frames must differ, or the checks below could not tell one rarity's frame from
        // another's.
        Assert.Equal(5, cell.FrameSprites.Distinct().Count());

        cell.Setup(new global::Model.UserPicture { picture_id = 7 }, PictureView.Name, null, null);
        // Frames are indexed by rarity minus one: 3 takes index 2, and 5 below takes index 4.
        Assert.Same(cell.FrameSprites[2], cell.FrameImage!.Sprite);
        cell.Setup(new global::Model.UserPicture { picture_id = 8 }, PictureView.Name, null, null);
        Assert.Same(cell.FrameSprites[4], cell.FrameImage.Sprite);
        // Every star, the template and the copies made for a fifth, is the star picture, not a letter.
        Assert.Equal(5, cell.RarityImages.Count(i => i.GameObject.ActiveSelf));
        Assert.All(cell.RarityImages, i => Assert.NotNull(i.Sprite));
        Assert.All(cell.RarityImages, i => Assert.Null(i.GameObject.GetComponentInChildren<Text>()));
    }
}
