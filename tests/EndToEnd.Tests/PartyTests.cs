/*
 * Tests deck saves, MP supply and renaming through the client's API against the test server,
 * without opening the party screen. Start logs a new player in and fills the client's stores,
 * which the deck edits need. Send then creates the save routine, and Step drives it by hand, so it
 * advances only when a test calls Step. StoreDeck and ServerDeck read the two sides that must
 * agree after a good save and stay unchanged after a refused one.
 */
using System.Collections;
using Model;
using Platform;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>Deck saves, supply and profile edits against the test server, the saves swept for failures.</summary>
public sealed class PartyTests(ServerFixture fixture) : ApiTest(fixture)
{
    private const string Save = "/user_decks/bulk_update";

    /// <summary>
    /// The player's key for the current run, set by Start; ServerDeck finds the account through it.
    /// </summary>
    private string _key = "";

    /// <summary>
    /// Each reply is put into its store before the next step, because StoreDeck and the edits read
    /// UserManager and UserData rather than the replies.
    /// </summary>
    private void LoadDecks()
    {
        var my = Replies.Wait<MyData>(ApiCall.GetMyData);
        RunUntil(() => my.IsDone, "the player record");
        UserManager.SetMyData(my.Value!);
        var wait = Replies.Wait<UserDeckData>(ApiCall.GetUserDeckData);
        RunUntil(() => wait.IsDone, "the deck data");
        UserData.SetUserDeckData(wait.Value!);
    }

    /// <summary>
    /// An empty place becomes 0, so a deck of two girls reads [14, 15, 0] and compares directly
    /// with the server's id list.
    /// </summary>
    private static int[] StoreDeck(int sequence) =>
        [.. (UserData.FindUserDeckBySequence(sequence)!.user_weapons ?? []).Select(w => w?.id ?? 0)];

    private int[] ServerDeck(int sequence)
    {
        var account = Server.Store.FindAccount(_key)!;
        return Server.Store.Transact(account, s => Armory.Deck(s, sequence)!["user_weapon_ids"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray());
    }

    private void Start()
    {
        _key = Guid.NewGuid().ToString("N");
        LogIn(_key);
        LoadDecks();
    }

    /// <summary>
    /// The result of the last save, meaningful only once _done is true.
    /// </summary>
    private bool _saved;
    private bool _done;

    /// <summary>
    /// The running save routine, or null once it has finished, which makes further calls to Step
    /// harmless.
    /// </summary>
    private IEnumerator? _save;

    private void SaveThirdGirl(int baseId) => Send(Party.DeckSave.PairEdit(1, 3, Party.PairType.Weapon, baseId));

    /// <summary>
    /// Clears _done first, as a result from an earlier save would otherwise end the next wait at
    /// once. The first Step runs the routine up to its first reply wait.
    /// </summary>
    private void Send(Action edit)
    {
        _done = false;
        _save = Party.DeckSave.Send(edit, ok => (_saved, _done) = (ok, true));
        Step();
    }

    // The save routine stepped the way a screen task steps it: a reply wait holds it until it is done.
    private void Step()
    {
        // A new routine's Current is not a waiting instruction, so the loop starts it.
        while (_save is not null && !(_save.Current is YieldInstruction { KeepWaiting: true }))
            if (!_save.MoveNext()) _save = null;
    }

    private void RunSave(string what) => RunUntil(() =>
    {
        Step();
        return _done;
    }, what);

    /// <summary>
    /// Decks start as [11, 12, 13] and [14, 15, 0]. Base id 1005 belongs to girl 15, who takes
    /// place 3 of deck 1 while girl 13 goes to her old place, giving [11, 12, 15] and [14, 13, 0].
    /// </summary>
    [Fact]
    public void A_pair_saved_moves_the_girl_in_the_stores_and_on_the_server_and_a_refused_save_leaves_the_old_decks()
    {
        Start();
        SaveThirdGirl(1005);
        RunSave("the save");
        Assert.True(_saved);
        Assert.Equal([11, 12, 15], StoreDeck(1));
        Assert.Equal([11, 12, 15], ServerDeck(1));
        Assert.Equal([14, 13, 0], ServerDeck(2));

        // Deck 1 emptied is refused: the dialog shows and neither side changes.
        Send(() =>
        {
            for (var i = 0; i < 3; i++) UserData.DeckEmptyPair(1, 1);
        });
        Assert.Equal("装備1のリーダーは外せません", WaitForDialog());
        Assert.Equal([11, 12, 15], StoreDeck(1));
        Assert.Equal([11, 12, 15], ServerDeck(1));
    }

    /// <summary>
    /// The sweep repeats login and save for each failure. Finished must call Step itself, since
    /// nothing else moves the routine on.
    /// </summary>
    [Fact]
    public void Each_failure_of_a_deck_save_shows_its_dialog_and_leaves_the_decks_as_they_were()
    {
        var sweep = new ErrorSweep(() => Host, Server)
        {
            NewRun = StartNewRun,
            Start = () =>
            {
                Start();
                SaveThirdGirl(1005);
            },
            Include = r => r.Path == Save,
            Finished = () =>
            {
                Step();
                return _done;
            },
            Dialogs = () => SceneFront.Instance?.Dialogs,
            NothingStored = _ =>
            {
                Assert.Equal([11, 12, 13], StoreDeck(1));
                Assert.Equal([14, 15, 0], StoreDeck(2));
            },
        };
        var cases = sweep.Run();
        // Also fails when the sweep ran no case, so an empty sweep cannot pass.
        Assert.Equal([Save], cases.Select(c => c.Path).Distinct());
    }

    /// <summary>
    /// Supplying girl 12 takes 12 from the pool of 48, leaving 36, and brings her to 20. The
    /// refused name comes back as an ordinary reply with a reason, so the server's record is read
    /// to show that the name was kept.
    /// </summary>
    [Fact]
    public void A_supply_refills_the_girls_from_the_pool_and_a_refused_name_changes_nothing()
    {
        Start();
        var supply = Replies.Wait<SupplyResult>(cb => ApiCall.SupplyUserWeapon([12], cb));
        RunUntil(() => supply.IsDone, "the supply");
        Assert.Equal(48 - 12, supply.Value!.mp);
        Assert.Equal(20, supply.Value.user_weapons![0].mp);

        var refused = Replies.Wait<UpdateUserResult>(cb => ApiCall.Rename("ばかもの", cb));
        RunUntil(() => refused.IsDone, "the refused name");
        Assert.Equal("ng_word", refused.Value!.error_reason);
        var account = Server.Store.FindAccount(_key)!;
        Assert.StartsWith("ゲスト", Server.Store.Transact(account, s => s.Player["name"]!.GetValue<string>()), StringComparison.Ordinal);

        var renamed = Replies.Wait<UpdateUserResult>(cb => ApiCall.Rename("ミナト", cb));
        RunUntil(() => renamed.IsDone, "the new name");
        Assert.Equal("ミナト", renamed.Value!.user!.name);
    }
}
