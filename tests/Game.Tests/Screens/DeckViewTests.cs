/*
 * Drives the quest deck view, built from a JSON scene, by calling Setup with decks of different
 * sizes and girls of different health. CountingAsset stands behind the view as its picture source
 * and records each load and unload, so the tests can see both the balance of uses and their order.
 * Setup is called repeatedly on the same view, because refilling a card is where a picture could
 * be kept too long or given back under the wrong key. The remaining tests read the marks on a card
 * and the long-press hook.
 */
using System.Collections;
using Game.Tests.Shell;
using Platform;
using Platform.Animation;
using Platform.UI;
using QuestEngine;
using QuestEngine.UI;
using Vorel;

namespace Game.Tests.Screens;

/// <summary>The shared deck view: rows filled in order, empty frames past the deck, and each card's picture counted once.</summary>
public sealed class DeckViewTests : ShellTest
{
    // The deck view over the shared card prefabs, without a job row.
    private const string Scene = """
{ "objects": [ { "name": "Deck", "rect": { "size": [640, 400] },
  "components": [ { "type": "Canvas" }, { "type": "QuestEngine.UI.Deck", "deckWeapon": { "$ref": "Deck/DeckWeapon" }, "deckPicture": { "$ref": "Deck/DeckPicture" } } ],
  "children": [
{ "name": "DeckWeapon", "components": [ { "type": "QuestEngine.UI.DeckWeapon", "weaponButtons": [ { "$ref": "Deck/DeckWeapon/Weapon1" }, { "$ref": "Deck/DeckWeapon/Weapon2" }, { "$ref": "Deck/DeckWeapon/Weapon3" } ] } ], "children": [
{ "prefab": "DeckWeaponCard", "name": "Weapon1", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairWeaponButton", "pairWeapon": { "$ref": "Deck/DeckWeapon/Weapon1/Card" }, "emptyFrame": { "$ref": "Deck/DeckWeapon/Weapon1/Empty" } } ] },
{ "prefab": "DeckWeaponCard", "name": "Weapon2", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairWeaponButton", "pairWeapon": { "$ref": "Deck/DeckWeapon/Weapon2/Card" }, "emptyFrame": { "$ref": "Deck/DeckWeapon/Weapon2/Empty" } } ] },
{ "prefab": "DeckWeaponCard", "name": "Weapon3", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairWeaponButton", "pairWeapon": { "$ref": "Deck/DeckWeapon/Weapon3/Card" }, "emptyFrame": { "$ref": "Deck/DeckWeapon/Weapon3/Empty" } } ] } ] },
{ "name": "DeckPicture", "components": [ { "type": "QuestEngine.UI.DeckPicture", "pictureButtons": [ { "$ref": "Deck/DeckPicture/Picture1" }, { "$ref": "Deck/DeckPicture/Picture2" }, { "$ref": "Deck/DeckPicture/Picture3" } ] } ], "children": [
{ "prefab": "DeckPictureCard", "name": "Picture1", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairPictureButton", "pairPicture": { "$ref": "Deck/DeckPicture/Picture1/Card" }, "emptyFrame": { "$ref": "Deck/DeckPicture/Picture1/Empty" } } ] },
{ "prefab": "DeckPictureCard", "name": "Picture2", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairPictureButton", "pairPicture": { "$ref": "Deck/DeckPicture/Picture2/Card" }, "emptyFrame": { "$ref": "Deck/DeckPicture/Picture2/Empty" } } ] },
{ "prefab": "DeckPictureCard", "name": "Picture3", "rect": { "size": [60, 60] }, "components": [ { "type": "QuestEngine.UI.PairPictureButton", "pairPicture": { "$ref": "Deck/DeckPicture/Picture3/Card" }, "emptyFrame": { "$ref": "Deck/DeckPicture/Picture3/Empty" } } ] } ] } ] } ] }
""";

    /// <summary>Counts the uses each key holds, as the screens' caches do.</summary>
    private sealed class CountingAsset : IDeckAsset
    {
        /// <summary>
        /// Net uses per key. A key given back stays in the table with 0, so the tests compare
        /// values with 0 and don't expect an empty table.
        /// </summary>
        public readonly Dictionary<string, int> Uses = [];
        /// <summary>
        /// The order of loads (+) and unloads (-), which the counts alone can't show.
        /// </summary>
        public readonly List<string> Log = [];

        /// <summary>
        /// Returns a new texture on each call, even for a key already in use, so nothing here
        /// depends on textures being shared.
        /// </summary>
        private RVorelTexture Add(string key)
        {
            Uses[key] = Uses.GetValueOrDefault(key) + 1;
            Log.Add("+" + key);
            return new VorelTexture();
        }

        /// <summary>
        /// Lets the count fall below zero, so a picture given back twice leaves -1 and fails the
        /// checks for 0.
        /// </summary>
        private void Remove(string key)
        {
            Uses[key] = Uses.GetValueOrDefault(key) - 1;
            Log.Add("-" + key);
        }

        /// <summary>
        /// Icons have a prefix of their own, so a card that loaded one in place of the standing
        /// picture would add an unexpected key.
        /// </summary>
        public RVorelTexture LoadGirlIcon(int textureId, bool damage) => Add($"icon{textureId}");
        /// <summary>
        /// A damaged picture has its own key with a "d" at the end: girl 501 is "girl501" when
        /// whole and "girl501d" when broken. The unload must therefore name the same state as the
        /// load did.
        /// </summary>
        public RVorelTexture LoadStandGirl(int textureId, bool damage) => Add($"girl{textureId}{(damage ? "d" : "")}");
        public void UnloadStandGirl(int textureId, bool damage) => Remove($"girl{textureId}{(damage ? "d" : "")}");
        public RVorelTexture LoadStandSoul(int textureId) => Add($"soul{textureId}");
        public void UnloadStandSoul(int textureId) => Remove($"soul{textureId}");
        public RVorelTexture LoadPicture(int id) => Add($"picture{id}");
        public void UnloadPicture(int id) => Remove($"picture{id}");
        /// <summary>
        /// Ends at once, and the two effect properties below are null, so the deck is shown here
        /// with no supply effect to play.
        /// </summary>
        public IEnumerator LoadSupplyEffect() { yield break; }
        public AnimatorController? SupplyEffectObject => null;
        public Platform.Rendering.Sprite? SupplyEffectSprite => null;
        public Party.CardPictures Cards { get; } = new();
    }

    /// <summary>
    /// Builds the scene and runs one frame before handing out the view. Both rows have three
    /// buttons, each with a card and an empty frame, so decks shorter than three leave places to
    /// check.
    /// </summary>
    private Deck Open()
    {
        var scene = Host.Engine.Scenes.CreateScene("DeckFixture");
        SceneBuilder.Build(SceneDocument.Parse(Scene, "scenes/DeckFixture.json"), scene, null, Host.Engine.Content);
        Host.Step(1);
        return scene.RootObjects[0].GetComponent<Deck>()!;
    }

    /// <summary>
    /// Health is full unless stated, and passing hp 0 makes a broken girl. Level 7 is the figure
    /// the first test looks for on the card.
    /// </summary>
    private static global::Model.UserWeapon Girl(int id, int texture, int hp = 100) => new() { id = id, weapon_texture_id = texture, hp = hp, max_hp = 100, level = 7 };

    [Fact]
    public void A_two_pair_deck_fills_two_cards_per_row_and_leaves_the_third_an_empty_frame_without_its_label()
    {
        var deck = Open();
        var asset = new CountingAsset();
        // Two girls for three places, and a picture list whose second entry is null: that covers
        // both a list that ends early and a gap inside one.
        deck.Setup(new global::Model.UserDeck
        {
            user_weapons = [Girl(11, 501), Girl(12, 502)],
            user_pictures = [new global::Model.UserPicture { id = 1, picture_id = 71 }, null],
        }, asset);
        // The scene gives the view no job row, and Setup has to cope with that.
        Assert.Null(deck.DeckJob);
        var weapons = deck.DeckWeapon!.weaponButtons;
        // A place without a girl reports id 0, so 0 can't be used as a real girl's id.
        Assert.Equal([11, 12, 0], weapons.Select(b => b.UserWeaponId));
        Assert.Equal([true, true, false], weapons.Select(b => b.Holding));
        // The null entry and the place past the end of the list look the same from outside: both
        // read 0.
        Assert.Equal([71, 0, 0], deck.DeckPicture!.pictureButtons.Select(b => b.PictureId));
        var empty = weapons[2].EmptyFrame;
        Assert.True(empty.GameObject.ActiveSelf);
        Assert.False(empty.LabelShown || empty.LockShown);
        // Filled positions show the party's own cards with the girl's figures; the empty one hides its card.
        Assert.Equal([true, true, false], weapons.Select(b => b.PairWeapon.GameObject.ActiveSelf));
        Assert.Equal(["7", "7"], weapons.Take(2).Select(b => b.PairWeapon.FiguresShown[0]));
        Assert.Equal([true, false, false], deck.DeckPicture.pictureButtons.Select(b => b.Card.GameObject.ActiveSelf));
        // The whole table is compared, so it also proves that no icon was loaded and that the
        // empty places asked for nothing.
        Assert.Equal(new Dictionary<string, int> { ["girl501"] = 1, ["girl502"] = 1, ["picture71"] = 1 }, asset.Uses);

        // A missing deck empties every card and gives every picture back.
        deck.Setup(null, asset);
        Assert.All(asset.Uses.Values, n => Assert.Equal(0, n));
        Assert.All(weapons, b => Assert.False(b.Holding));
    }

    [Fact]
    public void The_quest_deck_card_wears_a_mark_object_per_health_grade_as_the_party_card_does()
    {
        var deck = Open();
        // Starts from a girl in full health, 100 of 100 hp and 10 of 10 lp, and applies one case's
        // changes on top, so a case lists just what differs.
        static global::Model.UserWeapon She(int id, Action<global::Model.UserWeapon> set)
        {
            var girl = new global::Model.UserWeapon { id = id, weapon_texture_id = 500 + id, hp = 100, max_hp = 100, lp = 10, max_lp = 10 };
            set(girl);
            return girl;
        }
        // girl → repair, hunt, lost, down, LP warning, LP danger, HP warning, HP danger; black mask
        var cases = new (global::Model.UserWeapon Girl, bool[] Marks, bool Black)[]
        {
            (She(1, g => g.hp = 0), [false, false, false, true, false, false, false, false], false),
            (She(2, g => (g.lp, g.hp, g.in_dock) = (0, 0, true)), [true, false, false, false, false, false, false, false], true),
            (She(3, g => g.lp = 0), [false, false, true, false, false, false, false, false], false),
            (She(4, g => (g.hunting, g.lp, g.hp) = (true, 2, 40)), [false, true, false, false, false, true, true, false], true),
            (She(5, g => (g.lp, g.hp) = (5, 20)), [false, false, false, false, true, false, false, true], false),
            (She(6, _ => { }), [false, false, false, false, false, false, false, false], false),
        };
        // The same card is refilled for each girl, so a mark left on from the one before would be
        // caught: girl 6 expects none right after girl 5 had two. In the cases, 5 of 10 lp is a
        // warning and 2 of 10 a danger; 40 of 100 hp is a warning and 20 a danger. At zero the
        // lost or down mark replaces those, and in the dock repair replaces both.
        foreach (var (girl, marks, black) in cases)
        {
            deck.Setup(new global::Model.UserDeck { user_weapons = [girl] }, new CountingAsset());
            var card = deck.DeckWeapon!.weaponButtons[0].PairWeapon;
            Assert.True(marks.SequenceEqual(card.MarksShown), $"girl {girl.id}: {string.Join(",", card.MarksShown)}");
            // The mask goes with being in the dock or out hunting, not with poor health: girls 1
            // and 3 are at zero and stay unmasked.
            Assert.True(black == card.BlackShown, $"girl {girl.id} mask");
        }
    }

    [Fact]
    public void A_card_refilled_with_the_same_girl_counts_her_before_giving_back_and_a_broken_girl_returns_the_damaged_picture()
    {
        var deck = Open();
        var asset = new CountingAsset();
        var broken = Girl(11, 501, hp: 0);
        deck.Setup(new global::Model.UserDeck { user_weapons = [broken] }, asset);
        // Drops the entries of the first fill, so the log below holds the refill alone.
        asset.Log.Clear();
        deck.Setup(new global::Model.UserDeck { user_weapons = [broken] }, asset);
        // The new use is counted before the old one is given back. In the other order the count
        // would touch 0 in between, and a cache that frees at 0 would drop a picture still in use.
        Assert.Equal(["+girl501d", "-girl501d"], asset.Log);
        Assert.Equal(1, asset.Uses["girl501d"]);

        // Mended since: the damaged picture it holds is still the one given back.
        asset.Log.Clear();
        // Changes the very object the card was filled with. A card that worked out the old key
        // from her present hp would give back "girl501" and leave "girl501d" at 1 for good.
        broken.hp = 100;
        deck.Setup(new global::Model.UserDeck { user_weapons = [broken] }, asset);
        Assert.Equal(["+girl501", "-girl501d"], asset.Log);

        // Hiding the view gives back what its cards hold.
        deck.SetActive(false);
        Assert.All(asset.Uses.Values, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_long_press_opens_the_weapon_status_hook_for_a_filled_card_only()
    {
        var deck = Open();
        var shown = new List<int>();
        // The hook is static and shared by the buttons, so the test collects the ids from all of
        // them in one list.
        SupplyWeaponButton.ShowUserWeapon = shown.Add;
        deck.Setup(new global::Model.UserDeck { user_weapons = [Girl(11, 501)] }, new CountingAsset());
        // Presses all three buttons, two of them empty. An empty one that still called the hook
        // would add a second entry.
        foreach (var button in deck.DeckWeapon!.weaponButtons) button.BtnLong();
        Assert.Equal([11], shown);
    }
}
