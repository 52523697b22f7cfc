using System.Collections;
using Model;
using Vorel;

namespace Party;

/// <summary>
/// Saves a deck edit so that the player stores change only when the server accepts it: the edit is applied to the
/// stores only long enough to build the request from every deck, then the decks as they were are put back; the
/// reply's decks are what the stores keep. A refused or failed save leaves the old decks, shown again.
/// </summary>
public static class DeckSave
{
    /// <summary>Fresh copies of every deck with its own position lists, so putting them back re-links the stores.</summary>
    public static UserDeck[] Snapshot() => [.. UserData.UserDecks.OfType<UserDeck>().Select(Copy)];

    public static void Restore(UserDeck[] snapshot) => UserData.UpdateUserDeck([.. snapshot.Select(Copy)]);

    private static UserDeck Copy(UserDeck d) => new()
    {
        id = d.id, user_id = d.user_id, deck_type = d.deck_type, sequence = d.sequence, name = d.name, can_quest = d.can_quest,
        can_hunt = d.can_hunt, mature = d.mature, condition_error_messages = d.condition_error_messages, deck_power = d.deck_power,
        using_mp = d.using_mp, can_repair = d.can_repair, repair_error_message = d.repair_error_message,
        user_jobs = (UserJob?[]?)d.user_jobs?.Clone(), user_partners = d.user_partners,
        user_weapons = (UserWeapon?[]?)d.user_weapons?.Clone(), user_pictures = (UserPicture?[]?)d.user_pictures?.Clone(),
    };

    /// <summary>The request for the decks as <paramref name="edit"/> leaves them; the stores are as before when it returns.</summary>
    public static ApiCall.UpdateUserDecksRequest BuildRequest(Action edit)
    {
        var before = Snapshot();
        try
        {
            edit();
            return UserData.CreateUpdateUserDecksRequest();
        }
        finally
        {
            Restore(before);
        }
    }

    /// <summary>Applies an accepted save: the reply's decks and the leader's job picture.</summary>
    public static void Accept(UpdateUserDecksResult result)
    {
        UserData.UpdateUserDeck(result.user_decks);
        UserManager.SetUpdateUserDecksResult(result);
    }

    /// <summary>Sends the edited decks and waits; true when the server accepted them (and the stores now hold them).</summary>
    public static IEnumerator Send(Action edit, Action<bool> done)
    {
        var request = BuildRequest(edit);
        var wait = Replies.Wait<UpdateUserDecksResult>(cb => ApiCall.UpdateUserDecks(request, cb));
        yield return wait;
        if (!wait.Arrived || wait.Value is null)
        {
            done(false);
            yield break;
        }
        Accept(wait.Value);
        done(true);
    }

    /// <summary>The store edit a pair choice makes (positions 1 to 3; an id below 1 removes).</summary>
    public static Action PairEdit(int sequence, int position, PairType type, int id) => type switch
    {
        PairType.Picture when id < 1 => () => UserData.DeckRemovePicture(sequence, position),
        PairType.Picture => () => UserData.DeckEquipPicture(sequence, position, id),
        PairType.Job when id < 1 => () => UserData.DeckEmptyPair(sequence, position),
        PairType.Job => () => UserData.DeckEquipJob(sequence, position, id),
        PairType.Weapon when id < 1 => () => UserData.DeckEmptyPair(sequence, position),
        PairType.Weapon => () => UserData.DeckEquipWeapon(sequence, position, id),
        _ => () => { },
    };
}
