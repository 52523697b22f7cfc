using System.Text.Json.Nodes;
using Vorel;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>The co-op guest's room list: a card per room with its owner's face and the area's logo, and the create item last.</summary>
public sealed partial class QuestRoadTests
{
    [Fact]
    public void The_room_list_draws_each_room_as_a_card_ends_with_the_create_item_and_keeps_guild_hosts_on_the_switch()
    {
        Rooms.Clear();
        var leader = new JsonObject { ["weapon_texture_id"] = 1001, ["level"] = 30, ["mature"] = 5 };
        var room = Rooms.Create(CoopQuest, 2, false, 2, new Rooms.Member { UserId = Stranger, Name = "遠くの<b>魔剣使い</b>", DeckSequence = 1, Leader = leader, Team = "blue" });
        LogIn();
        OpenRoot();
        ToLobby();
        UI.DeckList.BtnGuestRandom();
        RunUntil(() => StateName == "RoomSelect" && UI.RoomList.Rows.Rows.Count == 2, "the room and the create item");
        var list = UI.RoomList;
        Assert.Equal([$"Room{room.Id}", "Create"], list.Rows.Rows.Select(r => r.Name));
        Assert.Equal(("btn_guild_off", false, false), (list.GuildSprite, list.FilterAttentionShown, list.AreaShown));

        var cell = list.Rows.Rows[0].GetComponent<Quest.UI.ScrollRoomItem>()!;
        var card = cell.RoomItem;
        // A for-experts room of difficulty 2: its owner's name as text, never markup.
        Assert.Equal(("火竜討滅", "遠くの＜b＞魔剣使い＜/b＞", "Lv.30"), (card.QuestName, card.OwnerName, card.Level));
        Assert.Equal(("room_difficulty_2", true, false, true), (card.DifficultySprite, card.SeniorShown, card.LockShown, card.ClassShown));
        RunUntil(() => card.FaceShown && card.LogoShown && card.External!.TeamShown, "the owner's face, the area's logo and the team icon");

        // Nobody in the player's guild hosts: the switch leaves only the create item, and is kept for the next visit.
        list.BtnGuildMember();
        Assert.True(GameData.MultiGuildMemberSort);
        RunUntil(() => list.Rows.Rows.Select(r => r.Name).SequenceEqual(["Create"]), "only the create item");
        Assert.Equal("btn_guild_on", list.GuildSprite);
        list.BtnGuildMember();
        RunUntil(() => list.Rows.Rows.Count == 2, "the room again");

        Tap(list.Rows.Rows[0]);
        RunUntil(() => StateName == "RoomUpdate", "the joined room");
        Assert.Equal(room.Id, Quest.QuestManager.Data!.Room!.id);
        Assert.Equal(S.DeckSequence, DeckSelectData.GetQuestDeckSequence(CoopQuest));
        // In the room the owner wears her team's frames and icon.
        var owner = UI.Room.Members.First(m => m.UserId == Stranger);
        RunUntil(() => owner.External!.TeamShown && owner.BaseFrameShown is not null, "the team's frames");
        Assert.Equal(("m_base", "m_rank"), (owner.BaseFrameShown!.Name, owner.RankFrameShown?.Name));
    }
}
