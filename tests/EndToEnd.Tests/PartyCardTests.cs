using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The deck cards as the party screen draws them from the stored decks: frames, backgrounds and the ring, and the skills popup's header.</summary>
public sealed class PartyCardTests(ServerFixture fixture) : MenuScreenTest(fixture)
{
    private Party.UI.PairCard Card(string row, int position) =>
        Platform.Hosting.WidgetLocator.Find(Host.Engine, $"/Party/Base/Formation/{row}/Pos{position}")!.GetComponent<Party.UI.PairCard>()!;

    [Fact]
    public void Each_card_takes_its_frame_by_rarity_and_background_by_element_and_a_married_girl_wears_the_ring()
    {
        var key = Guid.NewGuid().ToString("N");
        EnterHome(key);
        var account = Server.Store.FindAccount(key)!;
        var leader = Server.Store.Transact(account, s =>
        {
            var id = Armory.Deck(s, 1)!["user_weapon_ids"]!.AsArray()[0]!.GetValue<int>();
            Armory.Weapon(s, id)!["married"] = true;
            return id;
        });
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");

        var girl = UserData.FindUserWeaponById(leader)!;
        Assert.True(girl.married);
        var weapon = girl.TryGetWeapon()!;
        var first = Card("Weapons", 1);
        Assert.Equal($"weapon_frame_{weapon.rarity}", first.FrameSprite?.Name);
        Assert.Equal($"weapon_bg_{weapon.element_id}", first.BackgroundSprite?.Name);
        RunUntil(() => first.MarriageShown, "the ring on the leader's card");
        // Her figures stand in labels of their own; the MP gauge fills by her MP as the HP one by her HP.
        Assert.Equal([$"Lv{girl.level}", "戦力" + girl.Power.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            "HP" + girl.max_hp.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), "MP" + girl.max_mp.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            $"LP{girl.lp}/{girl.max_lp}", $"業{girl.mature}"], first.FiguresShown);
        Assert.Equal(girl.max_mp > 0 ? (float)girl.mp / girl.max_mp : 0f, first.MpFill, 3);
        Assert.True(first.MpPercentX > 0);

        var deck = UserData.FindUserDeckBySequence(1)!;
        for (var i = 1; i <= 3; i++)
        {
            var job = Card("Jobs", i);
            var shown = Card("Weapons", i);
            if (deck.user_weapons![i - 1] is { } w && !w.married) Assert.False(shown.MarriageShown);
            if (deck.user_jobs![i - 1] is { } j)
            {
                var rarity = j.TryGetJob()!.rarity;
                Assert.Equal($"job_frame_{rarity}", job.FrameSprite?.Name);
                Assert.Equal($"job_bg_{rarity}", job.BackgroundSprite?.Name);
            }
            else
            {
                // An empty place keeps the plain locked frame: no picture to frame.
                Assert.Null(job.FrameSprite);
                Assert.Null(job.BackgroundSprite);
            }
            if (deck.user_pictures![i - 1] is { } p)
                Assert.Equal($"picture_frame_{MasterData.GetPicture(p.picture_id)!.rarity}", Card("Pictures", i).FrameSprite?.Name);
        }

        // A tab change moves the deck view's animator to that tab, which brings its row forward and over the others.
        var formation = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation")!.GetComponent<Party.UI.Formation>()!;
        var rows = new[] { "Weapons", "Jobs", "Pictures" }.Select(r => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/" + r)!.Transform).ToArray();
        foreach (var (type, top) in new[] { (Party.PairType.Job, 1), (Party.PairType.Picture, 2), (Party.PairType.Weapon, 0) })
        {
            Party.UI.PairTabMenu.SetTab(type);
            RunUntil(() => formation.AnimatedType == (int)type && rows[top].GetSiblingIndex() == rows.Max(r => r.GetSiblingIndex()), $"the {type} row in front");
            RunUntil(() => Math.Abs(rows[top].LocalScale.X - 1) < 0.001f && rows.Where((_, i) => i != top).All(r => r.LocalScale.X < 0.95f), $"the {type} row's pose");
        }

        // The skills popup's header is the packed plate.
        Party.PartyManager.State!.SkillDeckSequence = 1;
        RunUntil(() => Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Popup/Panel/Close") is not null, "the skills popup");
        var popup = Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Popup")!.GetComponent<Party.UI.PopupCanvas>()!;
        Assert.Equal(Party.UI.PopupCanvas.HeaderPicture, popup.HeaderSprite?.Name);
    }

    [Fact]
    public void The_crystal_button_opens_the_crystal_screen_on_the_weapon_list_and_its_back_returns_to_the_same_deck()
    {
        EnterHome();
        Go(SceneSendKey.Party);
        RunUntil(() => Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the formation");
        var deck = Party.PartyManager.State!.DeckSequence;
        Platform.Hosting.WidgetLocator.Find(Host.Engine, "/Party/Base/Formation/Material")!.GetComponent<Platform.UI.Button>()!.OnClick.Invoke();
        RunUntil(() => Shown == SceneSendKey.Materia && Materia.MateriaManager.State?.CurrentState == "WeaponShow", "the crystal screen's weapon list");
        Assert.Equal(SceneSendKey.Party, Materia.MateriaManager.State!.PreviousKey);
        Back();
        RunUntil(() => Shown == SceneSendKey.Party && Party.PartyManager.State?.Owner?.CurrentRootStateName == "Formation", "the party again");
        Assert.Equal(deck, Party.PartyManager.State!.DeckSequence);
    }
}
