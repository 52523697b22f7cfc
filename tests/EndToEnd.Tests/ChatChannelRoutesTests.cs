/*
 * Asks the server's chat, invite, code and guild routes for raw JSON through ServerClient, with no
 * game client between, so what is checked is the reply itself and the records the server holds.
 * The constructor puts a hand-moved clock into the fixture's server and OnDispose puts the old one
 * back; what falls due later is reached by adding seconds and asking again. Tests that measure a
 * change read a value before the request and compare it after. The restart test stands apart,
 * starting two servers of its own, one after the other, on one data folder.
 */
using System.Text.Json.Nodes;
using Vorel.TestServer;

namespace EndToEnd.Tests;

/// <summary>
/// The built-in server's chat channels, invite serial and code redeeming, asked as a device would, on a clock the test
/// moves: scripted posts fall due, the player's posts are stored and answered, refusals change nothing.
/// </summary>
public sealed class ChatChannelRoutesTests : ApiTest
{
    /// <summary>
    /// Starts at the real time and then stands still until a test adds to it, so requests made
    /// without a step between them fall in the same second.
    /// </summary>
    private readonly TestClock _clock = new();
    /// <summary>
    /// The clock found on the server, kept because the server belongs to the fixture and is not
    /// made anew with this class.
    /// </summary>
    private readonly TimeProvider _saved;

    public ChatChannelRoutesTests(ServerFixture fixture) : base(fixture)
    {
        // Read before the next line replaces it; in the other order the test clock would be saved
        // and later "restored".
        _saved = Server.Clock;
        Server.Clock = _clock;
    }

    /// <summary>
    /// Without this the fixture's server would go on with a clock that stands still after the test
    /// is over.
    /// </summary>
    protected override void OnDispose() => Server.Clock = _saved;

    /// <summary>
    /// A missing node, a text or a fraction reads as 0, so a missing field and a stored 0 look
    /// alike. Unix seconds such as created_time fit an int until 2038.
    /// </summary>
    private static int N(JsonNode? node) => node is JsonValue v && v.TryGetValue<long>(out var n) ? (int)n : 0;

    /// <summary>
    /// A missing or null node reads as "", but a node of another kind, such as a number, throws and
    /// fails the test.
    /// </summary>
    private static string S(JsonNode? node) => node?.GetValue<string>() ?? "";

    /// <summary>
    /// Keeps the reply's order, which the tests rely on. A reply without a messages array throws
    /// here, so an error reply cannot pass as an empty list.
    /// </summary>
    private static List<JsonObject> Messages(JsonObject reply) => reply["messages"]!.AsArray().OfType<JsonObject>().ToList();

    /// <summary>
    /// A message without a body gives "" and keeps its place, so positions here match those in
    /// Messages.
    /// </summary>
    private static List<string> Bodies(JsonObject reply) => Messages(reply).Select(m => S(m["body"])).ToList();

    /// <summary>
    /// Whole seconds, the unit of created_time and of the from parameter; the fraction is dropped.
    /// </summary>
    private long Now => _clock.Now.ToUnixTimeSeconds();

    /// <summary>
    /// Follows one room through four moments: the first list, 21 seconds on, the player's own post,
    /// and 3 seconds after that. The later lists of the room are asked with from, so that what was
    /// seen before stays out of the comparison.
    /// </summary>
    [Fact]
    public async Task A_world_room_answers_its_own_posts_from_the_cursor_on_and_a_scripted_player_answers_the_players_post()
    {
        using var c = ServerClient.NewPlayer(Server);
        var first = await c.Get("/world_messages?number=1");
        Assert.Equal(5, N(first["reload_interval"]));
        // Oldest first; the line due in 20 seconds is not there yet; names and bodies are the senders' own. The shared
        // chat's first posts (two in this room, one in room 2) are there beside the scripted lines.
        Assert.Equal(["こんにちは！今日もよろしくお願いします", "新しいクエストが始まりましたね。みんなで協力して進めましょう"],
            Messages(first).Where(m => !S(m["message_gid"]).Contains("-post-", StringComparison.Ordinal)).Select(m => S(m["body"])));
        // Two scripted lines and two stored posts; the filter above left the stored ones out by
        // the "-post-" in their gid.
        Assert.Equal(4, Messages(first).Count);
        // The times are compared with themselves sorted: they may repeat but must not fall.
        Assert.Equal(Messages(first).Select(m => N(m["created_time"])).Order(), Messages(first).Select(m => N(m["created_time"])));
        Assert.Equal(["ワールド2へようこそ", "遠征に出ます\n詳しくは後で"], Bodies(await c.Get("/world_messages?number=2")));

        _clock.Now += TimeSpan.FromSeconds(21);
        // The from bound includes its own second, so the newest message would come again without
        // the 1: with a newest time of T the list is asked from T + 1, which leaves the line that
        // has just fallen due.
        var cursor = Messages(first).Max(m => N(m["created_time"])) + 1;
        var later = await c.Get($"/world_messages?number=1&from={cursor}");
        var scripted = Assert.Single(Messages(later));
        Assert.Equal("今日は対戦に行ってきます", S(scripted["body"]));
        Assert.Equal("リオ", S(scripted["name"]));

        var posted = await c.Post("/world_messages", new JsonObject { ["number"] = 1, ["body"] = "はじめまして", ["request_token"] = "t1" });
        Assert.Equal("Mine", S(posted["message"]?["message_type"]));
        // The post wears the title the player wears (the member list's), not an empty one.
        Assert.Equal("新米司令", S(posted["message"]?["title_name"]));
        // The clock has not moved since the post, so its second equals from and the post is in the
        // list. The scripted line fell due a second earlier, at 20 against 21, and is left out.
        var from = Now;
        Assert.Equal(["はじめまして"], Bodies(await c.Get($"/world_messages?number=1&from={from}")));
        Assert.DoesNotContain("はじめまして", Bodies(await c.Get("/world_messages?number=2")));

        // The same token again is the same post, not a second one.
        await c.Post("/world_messages", new JsonObject { ["number"] = 1, ["body"] = "はじめまして", ["request_token"] = "t1" });
        // Far enough for the scripted player's answer to be in the list asked next.
        _clock.Now += TimeSpan.FromSeconds(3);
        var answered = await c.Get($"/world_messages?number=1&from={from}");
        Assert.Equal("はじめまして", Bodies(answered)[0]);
        // The post and its answer. Had the repeated token stored a second post, there would be at
        // least three.
        Assert.Equal(2, Messages(answered).Count);
        Assert.NotEqual("Mine", S(Messages(answered)[1]["message_type"]));
    }

    /// <summary>
    /// Both posts and the bound from are made without moving the clock, so they share one second
    /// and the lists include them. Rows are picked by body with Single, which also fails if a post
    /// is listed twice.
    /// </summary>
    [Fact]
    public async Task Two_players_of_one_server_read_each_others_posts_in_a_world_room_and_an_area()
    {
        using var a = ServerClient.NewPlayer(Server);
        using var b = ServerClient.NewPlayer(Server);
        var from = Now;
        await a.Post("/world_messages", new JsonObject { ["number"] = 2, ["body"] = "こちらAです", ["request_token"] = "a1" });
        await b.Post("/areas/3/messages", new JsonObject { ["body"] = "Bも来ました", ["request_token"] = "b1" });
        var seenByB = Messages(await b.Get($"/world_messages?number=2&from={from}")).Single(m => S(m["body"]) == "こちらAです");
        // One comparison of three fields: the reader gets the type "Other", with the id and name
        // of the poster's own account and not the reader's.
        Assert.Equal(("Other", a.Account.UserId, S(a.Stored(s => s.Player["name"]))), (S(seenByB["message_type"]), N(seenByB["user_id"]), S(seenByB["name"])));
        // Her class's badge beside her name, as a scripted player's row has one.
        Assert.Equal(a.Stored(s => s.Player.Int("pvp_class_id", 1)), N(seenByB["pvp_class_id"]));
        var seenByA = Messages(await a.Get($"/areas/3/messages?from={from}")).Single(m => S(m["body"]) == "Bも来ました");
        Assert.Equal("Other", S(seenByA["message_type"]));
        // Each reads her own as hers; another room or area has neither.
        Assert.Equal("Mine", S(Messages(await a.Get($"/world_messages?number=2&from={from}")).Single(m => S(m["body"]) == "こちらAです")["message_type"]));
        // Read from the same second as above, so the missing rows are due to the room or area and
        // not to the bound.
        Assert.DoesNotContain("こちらAです", Bodies(await b.Get($"/world_messages?number=1&from={from}")));
        Assert.DoesNotContain("Bも来ました", Bodies(await a.Get($"/areas/2/messages?from={from}")));
    }

    /// <summary>
    /// Refusals come in two shapes. A post that cannot be taken (an empty body, room 4, 201
    /// characters against a limit of 200) answers error_type "Error" without a reason; a listed
    /// word answers error_reason without an error_type. Each row gives the path, the body, and the
    /// two expected values, null meaning that the field is absent.
    /// </summary>
    public static TheoryData<string, JsonObject, string?, string?> Refusals => new()
    {
        { "/world_messages", new JsonObject { ["number"] = 1, ["body"] = "" }, "Error", null },
        { "/world_messages", new JsonObject { ["number"] = 4, ["body"] = "やあ" }, "Error", null },
        { "/world_messages", new JsonObject { ["number"] = 1, ["body"] = new string('あ', 201) }, "Error", null },
        { "/question_messages", new JsonObject { ["body"] = "このばかな質問" }, null, ChatChannelRoutes.NgWordReason },
        { "/areas/2/messages", new JsonObject { ["body"] = "死ね", ["serial"] = false }, null, ChatChannelRoutes.NgWordReason },
    };

    /// <summary>
    /// Sends one refused post and compares the stored documents as text before and after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_post_stores_nothing(string path, JsonObject body, string? errorType, string? reason)
    {
        using var c = ServerClient.NewPlayer(Server);
        // Listed once before the snapshot, so that anything a first listing may write is already
        // part of it and is not taken for the post's doing.
        await c.Get("/question_messages");
        // Joins the player's own chat document and the one shared by players, since a stray change
        // in either must show. As both are whole JSON texts, any altered field makes the strings
        // differ.
        string Held() => c.Stored(s => s.Json(ChatChannelRoutes.Document).ToJsonString() + s.Shared(ChatChannelRoutes.SharedDocument, () => []).ToJsonString());
        var before = Held();
        var reply = await c.Post(path, body);
        Assert.Equal(errorType, reply["error_type"]?.GetValue<string>());
        Assert.Equal(reason, reply["error_reason"]?.GetValue<string>());
        // A refusal for a listed word carries its reason and no message text; S reads an empty and
        // an absent message alike.
        if (reason is not null) Assert.Equal("", S(reply["error_message"]));
        Assert.Equal(before, Held());
    }

    /// <summary>
    /// A post's length counted as the chat's field counts it (a character outside the basic plane is one), the limit the
    /// field holds, a longer one refused in words that name it, on every channel the field posts to; a tab parts words.
    /// </summary>
    [Theory]
    [InlineData("tab\there", "tab here")]
    [InlineData("bell\u0007s", "bells")]
    [InlineData("𠮷200", "𠮷200")]
    [InlineData("あ200", "あ200")]
    [InlineData("あ201", null)]
    [InlineData("𠮷201", null)]
    public async Task A_post_is_as_long_as_the_field_holds_and_a_tab_parts_its_words(string sent, string? kept)
    {
        // "X200": the character X two hundred times.
        static string Text(string s) => s.EndsWith("200", StringComparison.Ordinal) || s.EndsWith("201", StringComparison.Ordinal)
            ? string.Concat(Enumerable.Repeat(s[..^3], int.Parse(s[^3..], System.Globalization.CultureInfo.InvariantCulture)))
            : s;
        // The row "𠮷200" becomes 200 characters held in 400 UTF-16 units and must be taken, while
        // "𠮷201" must not. Counting string.Length would refuse both, which is why the pair stands
        // beside the same two counts of a one-unit character.
        var body = Text(sent);
        var expected = kept is null ? null : Text(kept);
        using var c = ServerClient.NewPlayer(Server);
        // Zero when the player's guild document names no guild; the guild channel is then left out
        // below, as its path needs an id.
        var guild = c.Stored(s => s.Json(GuildRoutes.Document)["guild"] is JsonObject g ? g.Int("id") : 0);
        var posts = new List<(string Path, JsonObject Body)>
        {
            ("/world_messages", new JsonObject { ["number"] = 1, ["body"] = body }),
            ("/question_messages", new JsonObject { ["body"] = body }),
            ("/areas/2/messages", new JsonObject { ["body"] = body, ["serial"] = false }),
        };
        if (guild > 0) posts.Add(($"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = body, ["room_invite"] = false }));
        foreach (var (path, post) in posts)
        {
            // The same body goes to each channel, so one that counted or cleaned text differently
            // would fail here, and the path in the message below tells which.
            var reply = await c.Post(path, post);
            if (expected is null)
            {
                Assert.Equal("Error", reply["error_type"]?.GetValue<string>());
                Assert.Equal(ChatChannelRoutes.TooLong, S(reply["error_message"]));
            }
            else Assert.True(expected == S(reply["message"]?["body"]), $"{path}: {reply.ToJsonString()[..Math.Min(200, reply.ToJsonString().Length)]}");
        }
    }

    /// <summary>
    /// U+3000 counts as white space in .NET, so a check such as IsNullOrWhiteSpace would refuse
    /// this body; the server has to take it and keep it unchanged.
    /// </summary>
    [Fact]
    public async Task An_ideographic_space_is_a_message_and_an_area_reply_names_its_area()
    {
        using var c = ServerClient.NewPlayer(Server);
        // An absent error_type is how these replies tell that a post was taken.
        Assert.Null((await c.Post("/areas/2/messages", new JsonObject { ["body"] = "\u3000", ["serial"] = false }))["error_type"]);
        var area = await c.Get("/areas/2/messages");
        Assert.False(string.IsNullOrEmpty(S(area["area"]?["name"])));
        Assert.Contains("\u3000", Bodies(area));
        Assert.DoesNotContain("\u3000", Bodies(await c.Get("/areas/3/messages")));
    }

    /// <summary>
    /// The last code of a row is the one refused, and those before it must succeed first. The same
    /// code twice gives "AlreadyUsed", two codes of one group "UsedGroup". "OWN" stands for the
    /// player's own invite code, which is known only once she exists.
    /// </summary>
    public static TheoryData<string[], string> Redeems => new()
    {
        { ["NOSUCHCODE00"], "InvalidSerial" },
        { [""], "InvalidSerial" },
        { ["OLDCAMPAIGN1"], "Expired" },
        { ["CAMPAIGN2026", "CAMPAIGN2026"], "AlreadyUsed" },
        { ["RIZE00SPELL1", "MIRA00SPELL2"], "UsedGroup" },
        { ["OWN"], "Unknown" },
    };

    /// <summary>
    /// Redeems the leading codes, takes a snapshot, then sends the last code and expects its reason
    /// and an unchanged snapshot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Redeems))]
    public async Task A_code_is_redeemed_once_and_each_refusal_names_its_reason_and_grants_nothing(string[] codes, string reason)
    {
        using var c = ServerClient.NewPlayer(Server);
        // Asked for in all rows, though one uses it, and before the snapshot, so that nothing this
        // request may store is counted against the refusal.
        var own = S((await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["code"]);
        // Stops one short of the end: a row of one code skips the loop, a row of two redeems the
        // first.
        for (var i = 0; i < codes.Length - 1; i++)
        {
            var ok = await c.Post("/serial_codes/use", new JsonObject { ["code"] = codes[i] });
            Assert.Equal("", S(ok["error_reason"]));
            Assert.NotEmpty(ok["received_serial_rewards"]!.AsArray());
        }
        // Taken after the codes that succeed, so their rewards are already in it. The redeemed
        // list is null when there is none yet and then adds nothing to the text.
        var before = c.Stored(s => s.Player.ToJsonString() + s.Json(ChatChannelRoutes.Document)["redeemed"]?.ToJsonString());
        var code = codes[^1] == "OWN" ? own : codes[^1];
        var refused = await c.Post("/serial_codes/use", new JsonObject { ["code"] = code });
        Assert.Equal(reason, S(refused["error_reason"]));
        Assert.Equal(before, c.Stored(s => s.Player.ToJsonString() + s.Json(ChatChannelRoutes.Document)["redeemed"]?.ToJsonString()));
    }

    [Fact]
    public async Task A_redeemed_code_adds_each_reward_to_the_record()
    {
        using var c = ServerClient.NewPlayer(Server);
        var ruby = c.Stored(s => s.Player.Int("ruby_amount"));
        // Lower case here and capitals in the rows above: a code is matched without regard to
        // case.
        var reply = await c.Post("/serial_codes/use", new JsonObject { ["code"] = "campaign2026" });
        // The names carry their quantities and the order counts; the player's record is then
        // checked for the rubies.
        Assert.Equal(["ルビー×1000", "エメラルド×10", "ダイヤ×5"], reply["received_serial_rewards"]!.AsArray().Select(r => S(r!["name"])));
        Assert.Equal(ruby + 1000, c.Stored(s => s.Player.Int("ruby_amount")));
    }

    [Fact]
    public async Task A_spell_carries_the_players_code_and_a_scripted_player_uses_it()
    {
        using var c = ServerClient.NewPlayer(Server);
        var serial = (JsonObject)(await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!;
        Assert.Equal(0, N(serial["used_count"]));
        // As long as the scripted codes, such as RIZE00SPELL1.
        Assert.Equal(12, S(serial["code"]).Length);

        // One past her own serial's id, which is no serial of hers, so the spell is refused.
        var wrong = await c.Post("/serial_messages", new JsonObject { ["body"] = "使ってね", ["user_invite_serial_id"] = N(serial["id"]) + 1 });
        Assert.Equal("Error", S(wrong["error_type"]));

        Assert.Null((await c.Post("/serial_messages", new JsonObject { ["body"] = "使ってね", ["user_invite_serial_id"] = N(serial["id"]) }))["error_type"]);
        var spell = Messages(await c.Get("/serial_messages")).Single(m => S(m["body"]) == "使ってね");
        Assert.True(spell["is_serial"]!.GetValue<bool>());
        // The body stays what she typed, and the code travels in a field of its own.
        Assert.Equal(S(serial["code"]), S(spell["body_for_copy"]));
        // The scripted spell carries its own code to copy.
        Assert.Contains(Messages(await c.Get("/serial_messages")), m => S(m["body_for_copy"]) == "RIZE00SPELL1");

        // Asked in the same second as the spell: the scripted player has not used the code yet,
        // which makes the 1 below the work of the three seconds.
        Assert.Equal(0, N((await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["used_count"]));
        _clock.Now += TimeSpan.FromSeconds(3);
        var used = (JsonObject)(await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!;
        Assert.Equal(1, N(used["used_count"]));
        Assert.Single(used["early_used_users"]!.AsArray());
    }

    /// <summary>
    /// One code goes through a first use, three refusals and a second use, with the record, the
    /// count and the gift box checked on both sides.
    /// </summary>
    [Fact]
    public async Task Another_players_code_is_an_invite_she_chants_once_and_its_issuer_earns_her_reward_of_that_use()
    {
        using var issuer = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        using var third = ServerClient.NewPlayer(Server);
        var code = S((await issuer.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["code"]);
        var otherCode = S((await third.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["code"]);
        var ruby = guest.Stored(s => s.Player.Int("ruby_amount"));
        // The box may hold gifts from the start, so the reward is measured as one more than this
        // count.
        var issuerGifts = (await issuer.Get("/user_gifts"))["user_gifts"]!.AsArray().Count;

        // Typed as a player copies it: lower case, a space either side.
        var used = await guest.Post("/serial_codes/use", new JsonObject { ["code"] = $" {code.ToLowerInvariant()} " });
        Assert.Equal("", S(used["error_reason"]));
        Assert.Equal(["ルビー×3000"], used["received_serial_rewards"]!.AsArray().Select(r => S(r!["name"])));
        Assert.Equal(ruby + 3000, guest.Stored(s => s.Player.Int("ruby_amount")));

        var serial = (JsonObject)(await issuer.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!;
        Assert.Equal(1, N(serial["used_count"]));
        var guestName = guest.Stored(s => S(s.Player["name"]));
        Assert.Equal([guestName], serial["early_used_users"]!.AsArray().Select(u => S(u!["name"])));
        // The first use earns the first of the issuer's rewards, waiting in her box.
        var gifts = (await issuer.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.Equal(issuerGifts + 1, gifts.Count);
        // The newest gift comes first in the box, so the reward is at index 0.
        Assert.Equal(("ダイヤ", 50, "招待コードが使われました"), (S(gifts[0]["name"]), N(gifts[0]["quantity"]), S(gifts[0]["message"])));
        // Read just before the gift is received: the 50 diamonds join the record by that request.
        var diamonds = issuer.Stored(s => s.Player.Int("diamond_amount"));
        await issuer.Post("/user_gifts/receive", new JsonObject { ["gid"] = S(gifts[0]["gid"]) });
        Assert.Equal(diamonds + 50, issuer.Stored(s => s.Player.Int("diamond_amount")));

        // Once each; a second player's code is a second invite; the issuer's own is hers to give.
        Assert.Equal("AlreadyUsed", S((await guest.Post("/serial_codes/use", new JsonObject { ["code"] = code }))["error_reason"]));
        Assert.Equal("UsedGroup", S((await guest.Post("/serial_codes/use", new JsonObject { ["code"] = otherCode }))["error_reason"]));
        Assert.Equal("Unknown", S((await issuer.Post("/serial_codes/use", new JsonObject { ["code"] = code }))["error_reason"]));
        // The refused tries leave the counts alone: still 1 for the code used once, 0 for the one
        // refused as a second invite.
        Assert.Equal(1, N((await issuer.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["used_count"]));
        Assert.Equal(0, N((await third.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["used_count"]));

        // The third's use is the code's second: the issuer's second reward.
        Assert.Equal("", S((await third.Post("/serial_codes/use", new JsonObject { ["code"] = code }))["error_reason"]));
        var second = (await issuer.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().First();
        Assert.Equal(("ルビー", 5000), (S(second["name"]), N(second["quantity"])));
    }

    /// <summary>The spell list: the invite kind, with whose spell the player chanted (named as she is now) and when.</summary>
    [Fact]
    public async Task The_used_spells_are_the_invites_the_player_chanted_with_their_issuer_as_she_is_now()
    {
        using var issuer = ServerClient.NewPlayer(Server);
        using var guest = ServerClient.NewPlayer(Server);
        using var scripted = ServerClient.NewPlayer(Server);
        // The list has exactly one entry even for a player who chanted nothing; an absent
        // user_invite_serial and a created_time of 0 then say so.
        static JsonObject Kind(JsonObject reply) => (JsonObject)Assert.Single(reply["used_user_invite_serials"]!.AsArray())!;

        var none = Kind(await guest.Get("/used_user_invite_serials"));
        Assert.Equal(("お友達招待キャンペーン", 0, true), (S(none["invite_serial"]?["name"]), N(none["created_time"]), none["user_invite_serial"] is null));
        Assert.Equal(3000, N(none["invite_serial"]?["user_invite_serial_reward"]?["quantity"]));

        var code = S((await issuer.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["code"]);
        var before = Server.Clock.GetUtcNow().ToUnixTimeSeconds(); // the server stamps by its own clock
        Assert.Equal("", S((await guest.Post("/serial_codes/use", new JsonObject { ["code"] = code }))["error_reason"]));
        // The issuer is renamed after her code was used, so a name copied at the time of use would
        // fail the check below.
        await issuer.Put("/my", new JsonObject { ["name"] = "ナツキ" });
        var used = Kind(await guest.Get("/used_user_invite_serials"));
        // The test's clock has not moved, so the stamp should equal the lower bound; the 60
        // seconds above it are slack.
        Assert.InRange(N(used["created_time"]), before, before + 60);
        var serial = used["user_invite_serial"]!;
        Assert.Equal((code, 1, issuer.Account.UserId, "ナツキ"), (S(serial["code"]), N(serial["used_count"]), N(serial["user"]?["id"]), S(serial["user"]?["name"])));
        // The issuer chanted none herself.
        Assert.Null(Kind(await issuer.Get("/used_user_invite_serials"))["user_invite_serial"]);

        // A scripted player's spell names her as the script has her.
        Assert.Equal("", S((await scripted.Post("/serial_codes/use", new JsonObject { ["code"] = "RIZE00SPELL1" }))["error_reason"]));
        Assert.Equal((900004, "ハル"), (N(Kind(await scripted.Get("/used_user_invite_serials"))["user_invite_serial"]?["user"]?["id"]),
            S(Kind(await scripted.Get("/used_user_invite_serials"))["user_invite_serial"]?["user"]?["name"])));
    }

    /// <summary>
    /// Checks the gift box on both sides of the moment at which the scripted player uses the code.
    /// </summary>
    [Fact]
    public async Task A_scripted_players_use_of_the_code_earns_the_issuer_her_reward_once_it_is_made()
    {
        using var c = ServerClient.NewPlayer(Server);
        var serial = (JsonObject)(await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!;
        var before = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().Count;
        await c.Post("/serial_messages", new JsonObject { ["body"] = "使ってね", ["user_invite_serial_id"] = N(serial["id"]) });
        Assert.Equal(before, (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().Count);
        _clock.Now += TimeSpan.FromSeconds(3);
        // The box is asked with no look at the invite serials since the clock moved, so the reward
        // has to arrive without that list being opened.
        var gifts = (await c.Get("/user_gifts"))["user_gifts"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.Equal(before + 1, gifts.Count);
        Assert.Equal("ダイヤ", S(gifts[0]["name"]));

        // A player chanting it after is its second use.
        using var guest = ServerClient.NewPlayer(Server);
        await guest.Post("/serial_codes/use", new JsonObject { ["code"] = S(serial["code"]) });
        // The scripted use and the guest's are counted together, so the issuer now has the ruby
        // reward of a second use on top of the box.
        Assert.Equal(2, N((await c.Get("/user_invite_serials/data"))["user_invite_serials"]![0]!["used_count"]));
        Assert.Equal("ルビー", S((await c.Get("/user_gifts"))["user_gifts"]![0]!["name"]));
    }

    /// <summary>
    /// The four marks follow the order of the stamp rows: the first two are from sender 900001, the
    /// third is blocked from the start and the last stays free throughout.
    /// </summary>
    [Fact]
    public async Task Blocking_marks_that_senders_stamps_and_a_sender_that_may_not_be_blocked_is_refused()
    {
        using var c = ServerClient.NewPlayer(Server);
        static bool[] Marks(JsonObject reply) => Messages(reply).Select(m => m["blocking"]!.GetValue<bool>()).ToArray();
        // The profile's list blocks one sender from the start.
        Assert.Equal(new[] { false, false, true, false }, Marks(await c.Get("/user_chat_stamp_histories")));

        var blocked = await c.Post("/user_blockings", new JsonObject { ["target_user_id"] = 900001 });
        Assert.Equal("リオさんをブロックしました", S(blocked["result_message"]));
        Assert.Equal(new[] { true, true, true, false }, Marks(await c.Get("/user_chat_stamp_histories")));

        // Two refusals of different kinds: sender 1 is answered with a text of its own, while
        // 424242 gets a plain error.
        var staff = await c.Post("/user_blockings", new JsonObject { ["target_user_id"] = 1 });
        Assert.Equal("運営からのスタンプはブロックできません", S(staff["error_message"]));
        Assert.Equal("Error", S((await c.Post("/user_blockings", new JsonObject { ["target_user_id"] = 424242 }))["error_type"]));

        // The profile's unblock lifts it from the same list.
        Assert.Null((await c.Post("/user_blockings/cancel", new JsonObject { ["target_user_id"] = 900001 }))["error_type"]);
        // Back to the marks of the start; the third row's block is another sender's and must
        // survive the cancel.
        Assert.Equal(new[] { false, false, true, false }, Marks(await c.Get("/user_chat_stamp_histories")));

        Assert.Null((await c.Post("/messages/reports", new JsonObject { ["message_gid"] = "world1-0" }))["error_type"]);
        Assert.Equal("Error", S((await c.Post("/messages/reports", new JsonObject { ["message_gid"] = "" }))["error_type"]));
        // The list holds just the one gid, so the report with an empty gid left nothing behind.
        Assert.Equal(["world1-0"], c.Stored(s => s.Json(ChatChannelRoutes.Document)["reports"]!.AsArray().Select(g => S(g)).ToArray()));
    }

    [Fact]
    public async Task The_guild_channel_lists_the_guilds_posts_and_keeps_one_pin()
    {
        using var c = ServerClient.NewPlayer(Server);
        var guild = N((await c.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
        // Guards the rest: N reads 0 when any part of the guild reply is missing, and the paths
        // below need a real id.
        Assert.True(guild > 0);
        Assert.Null((await c.Post($"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = "部屋に来てください", ["room_invite"] = false, ["room_number"] = "12345" }))["error_type"]);

        var list = await c.Get($"/guilds/{guild}/guild_messages");
        Assert.Null(list["pinned_message"]);
        var call = Messages(list).Single(m => S(m["body"]) == "部屋に来てください");
        Assert.Equal("12345", S(call["room_number"]));
        Assert.True(call["pinnable"]!.GetValue<bool>());
        // Listed again, the post keeps its time and id.
        Assert.Equal(call.ToJsonString(), Messages(await c.Get($"/guilds/{guild}/guild_messages")).Single(m => S(m["body"]) == "部屋に来てください").ToJsonString());

        var pinned = await c.Post($"/guild_messages/{N(call["id"])}/pin");
        Assert.Equal("部屋に来てください", S(pinned["message"]?["body"]));
        Assert.Equal(N(call["id"]), N((await c.Get($"/guilds/{guild}/guild_messages"))["pinned_message"]?["id"]));
        // An id the guild's list does not have; the pin set above must be refused to it.
        Assert.Equal("Error", S((await c.Post("/guild_messages/999/pin"))["error_type"]));

        Assert.Null((await c.Post($"/guilds/{guild}/guild_messages/unpin"))["error_type"]);
        Assert.Null((await c.Get($"/guilds/{guild}/guild_messages"))["pinned_message"]);
        // The next id up is not the player's guild, so its channel is closed to her.
        Assert.Equal("Error", S((await c.Get($"/guilds/{guild + 1}/guild_messages"))["error_type"]));
    }

    /// <summary>
    /// The first server is disposed before the second opens the same folder, so what the second
    /// knows of this player can come from the stored data alone.
    /// </summary>
    [Fact]
    public async Task Posts_blocks_pins_redeemed_codes_and_votes_outlive_a_restart()
    {
        var folder = Path.Combine(Scratch, "chat-db");
        string key;
        int guild;
        // The player masters a guild of her own (the server's development option), whose chat she posts in.
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder, StarterGuild = true }))
        {
            using var c = ServerClient.NewPlayer(server);
            // Kept outside the block with the guild id, because the returning client is recognised
            // by this key.
            key = c.UniqueKey;
            guild = N((await c.Get("/my/guild"))["guild_detail"]?["guild"]?["id"]);
            await c.Post("/question_messages", new JsonObject { ["body"] = "再起動しても残りますか" });
            await c.Post("/user_blockings", new JsonObject { ["target_user_id"] = 900001 });
            await c.Post($"/guilds/{guild}/guild_messages", new JsonObject { ["body"] = "ピン留め", ["room_invite"] = false });
            var id = N(Messages(await c.Get($"/guilds/{guild}/guild_messages")).Single(m => S(m["body"]) == "ピン留め")["id"]);
            await c.Post($"/guild_messages/{id}/pin");
            await c.Post("/serial_codes/use", new JsonObject { ["code"] = "CAMPAIGN2026" });
            // Two tickets are spent here; the count read after the restart has to show them gone.
            await c.Post("/votes", new JsonObject { ["weapon_id"] = 1008, ["ticket1_amount"] = 2 });
        }
        await using (var server = await GameServer.StartAsync(new GameServerOptions { DataFolder = folder }))
        {
            // This server starts without the StarterGuild option, so the guild and its pin must
            // come from the folder.
            using var c = ServerClient.Returning(server, key);
            Assert.Contains("再起動しても残りますか", Bodies(await c.Get("/question_messages")));
            Assert.True(Messages(await c.Get("/user_chat_stamp_histories")).First(m => N(m["user_id"]) == 900001)["blocking"]!.GetValue<bool>());
            Assert.Equal("ピン留め", S((await c.Get($"/guilds/{guild}/guild_messages"))["pinned_message"]?["body"]));
            Assert.Equal("AlreadyUsed", S((await c.Post("/serial_codes/use", new JsonObject { ["code"] = "CAMPAIGN2026" }))["error_reason"]));
            Assert.Equal(28, N((await c.Get("/voting"))["ticket1_quantity"]?["quantity"]));
        }
    }

    /// <summary>
    /// Overrides the current time alone. Timers and timestamps taken from this provider keep the
    /// base class's real-time behaviour, so moving Now does not make them fire.
    /// </summary>
    private sealed class TestClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
