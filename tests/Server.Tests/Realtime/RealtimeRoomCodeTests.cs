/*
 * Checks what someone outside a room can find out or do with its code, and how guessing codes is
 * held back. Missed look-ups draw on two token buckets, one per account and one per address, which
 * refill with the fixture's manual clock. Each throttling test makes one bucket small and the
 * other large, so that a refusal can be traced to the one under test. RawPlayer sends single
 * operations and returns the JSON answer, where result 2 means no such room and 4 means refused.
 */
using System.Globalization;
using System.Text.Json;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>Private rooms, guessing room codes, and what a stranger may learn of a room.</summary>
public class RealtimeRoomCodeTests
{
    /// <summary>
    /// The cases are plain names so that they read well in test output; the test turns each into a
    /// property map.
    /// </summary>
    public static TheoryData<string> StrangersMaps => new()
    {
        "private map",          // exactly what the owner created the room with
        "private map, other challenge value",
        "public map",
    };

    [Theory]
    [MemberData(nameof(StrangersMaps))]
    public async Task A_stranger_matching_by_properties_never_lands_in_a_private_room(string map)
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var server = f.TableServer();
        using var owner = f.Player();
        using var stranger = f.Player();
        server.ConnectOk();
        owner.ConnectOk();
        stranger.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable());
        owner.JoinAndSubscribe(room);

        // The private map goes in as it is, or with CHALLENGE replaced when the name contains
        // "other". Even an exact match with the owner's map must not find the room.
        var wanted = map == "public map" ? RealtimeFixture.PublicTable() : RealtimeFixture.PrivateTable();
        if (map.Contains("other", StringComparison.Ordinal)) wanted["CHALLENGE"] = "0";
        stranger.Client.JoinRoomWithProperties(wanted);
        stranger.WaitForPrefix("roomJoined ");
        // The code after the 2 is empty: the answer must not give away that a private room
        // matched.
        Assert.Equal("roomJoined 2 ", stranger.Last("roomJoined"));

        // nor can it hear the room or be seated in it
        stranger.Client.SubscribeRoom(room);
        stranger.WaitFor($"roomSubscribed 4 {room}");
        owner.Client.RequestLiveRoomInfo(room);
        owner.WaitFor($"roomInfo 0 {room}");
        // The owner asks, because a member is shown the member list and a stranger is not.
        Assert.Equal([owner.User], owner.Seen.RoomInfos.Last().Members);
        Assert.DoesNotContain($"joined {room} {stranger.User}", server.Seen.Events);
    }

    [Fact]
    public async Task Two_equal_public_requests_still_land_in_one_room_beside_a_private_one_of_the_same_stakes()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var owner = f.Player();
        using var a = f.Player();
        using var b = f.Player();
        foreach (var p in new[] { owner, a, b }) p.ConnectOk();
        // The private room is opened first, so a search going by stakes alone could pick it before
        // the public one.
        var hidden = owner.CreateRoom(RealtimeFixture.PrivateTable());
        owner.JoinAndSubscribe(hidden);

        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        b.Client.JoinRoomWithProperties(RealtimeFixture.PublicTable());
        b.WaitFor($"roomJoined 0 {room}");
    }

    [Fact]
    public async Task Missed_codes_past_the_accounts_burst_are_refused_with_4_and_a_reason_even_a_right_one_and_across_reconnects()
    {
        await using var f = await RealtimeFixture.StartAsync(o =>
        {
            // Three misses empty the account bucket, and at 0.1 per second one token returns every
            // 10 seconds. The address burst of 100 keeps the other bucket out of play.
            o.RoomLookupBurst = 3;
            o.RoomLookupPerSecond = 0.1;
            o.RoomLookupPerAddressBurst = 100;
        });
        using var owner = f.Player();
        owner.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable());
        owner.JoinAndSubscribe(room);
        // The helper takes 30 codes from 100000 to 100030, leaving out the live one. If the room
        // were 100005, the list would run on to 100030; otherwise it stops at 100029.
        var guesses = MissingCodes(room);
        var guesser = f.Player();

        await using (var g = await RawPlayer.ConnectAsync(f, guesser))
        {
            // One guess through each operation uses up the burst of 3, which shows that all three
            // draw on the same bucket.
            string[] ops = ["joinRoom", "roomInfo", "subscribeRoom"];
            for (var i = 0; i < 3; i++)
                Assert.Equal(2, (await g.AskAsync(ops[i], guesses[i])).GetProperty("result").GetInt32());
            var refused = await g.AskAsync("joinRoom", guesses[3]);
            Assert.Equal(4, refused.GetProperty("result").GetInt32());
            Assert.Contains("too many room codes", refused.GetProperty("reason").GetString());
            // with the bucket empty the right code is refused the same way, so a refusal says nothing of the code
            var right = await g.AskAsync("roomInfo", room);
            Assert.Equal((4, "too many room codes tried: wait a minute before the next"),
                (right.GetProperty("result").GetInt32(), right.GetProperty("reason").GetString()));
        }

        // a new connection and session of the same account does not start afresh
        await using (var again = await RawPlayer.ConnectAsync(f, guesser))
        {
            // The code is right and the connection new, but the clock has not moved, so the
            // account's bucket is still empty.
            Assert.Equal(4, (await again.AskAsync("joinRoom", room)).GetProperty("result").GetInt32());
            // Three look-ups have been refused by now, two on the first connection and one on
            // this, yet the log holds a single line for the account.
            Assert.Equal(1, f.Log.Count("room look-up refused for account " + guesser.User));
            // 10 seconds at 0.1 per second puts back one token, which is enough for this join.
            f.Clock.Advance(TimeSpan.FromSeconds(10));
            Assert.Equal(0, (await again.AskAsync("joinRoom", room)).GetProperty("result").GetInt32());
        }
    }

    [Fact]
    public async Task The_address_bucket_is_shared_by_every_account_behind_it_and_logged_once_per_window()
    {
        await using var f = await RealtimeFixture.StartAsync(o =>
        {
            // Here the account bucket is too large to matter. The address bucket holds 4 tokens
            // and regains one every 2 seconds.
            o.RoomLookupBurst = 100;
            o.RoomLookupPerAddressBurst = 4;
            o.RoomLookupPerAddressPerSecond = 0.5;
        });
        using var owner = f.Player();
        owner.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable());
        var guesses = MissingCodes(room);
        var results = new List<int>();
        // Four accounts make five guesses each, and account * 5 + i gives each guess its own code
        // from 0 to 19. The first four spend the address's tokens and answer 2; the other 16
        // answer 4, including those of accounts that had not guessed before.
        for (var account = 0; account < 4; account++)
        {
            await using var g = await RawPlayer.ConnectAsync(f);
            for (var i = 0; i < 5; i++)
                results.Add((await g.AskAsync("roomInfo", guesses[account * 5 + i])).GetProperty("result").GetInt32());
        }
        Assert.Equal(4, results.Count(r => r == 2));
        Assert.Equal(16, results.Count(r => r == 4));
        Assert.Equal(1, f.Log.Count("room look-up refused for address"));

        // the owner still reaches the room it created, though its address is out of tokens
        owner.Client.JoinRoom(room);
        owner.WaitFor($"roomJoined 0 {room}");

        // A minute at 0.5 per second is worth 30 tokens, more than the burst of 4, so the bucket
        // is full again. Code 20 was not used in the loop.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        await using var later = await RawPlayer.ConnectAsync(f);
        Assert.Equal(2, (await later.AskAsync("roomInfo", guesses[20])).GetProperty("result").GetInt32());
    }

    [Fact]
    public async Task A_stranger_learns_that_a_room_exists_whether_it_is_full_and_its_settings_but_not_who_sits_in_it()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var owner = f.Player();
        owner.ConnectOk();
        // With one seat and the owner in it, the room is full, which is what the stranger should
        // be told.
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable(boot: "100"), max: 1);
        owner.JoinAndSubscribe(room);

        await using var stranger = await RawPlayer.ConnectAsync(f);
        var info = await stranger.AskAsync("roomInfo", room);
        Assert.Equal(0, info.GetProperty("result").GetInt32());
        Assert.True(info.GetProperty("full").GetBoolean());
        Assert.Equal(1, info.GetProperty("maxUsers").GetInt32());
        // The field has to be missing altogether; an empty list would not pass.
        Assert.False(info.TryGetProperty("members", out _));
        Assert.Equal(RealtimeFixture.PrivateTable(boot: "100"),
            info.GetProperty("properties").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!));
        Assert.DoesNotContain(owner.User, info.GetRawText());
    }

    [Fact]
    public async Task Room_codes_are_six_random_digits_not_a_sequence()
    {
        await using var f = await RealtimeFixture.StartAsync();
        var codes = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var p = f.Player();
            p.ConnectOk();
            for (var j = 0; j < 4; j++)
                codes.Add(int.Parse(p.CreateRoom(RealtimeFixture.PrivateTable()), CultureInfo.InvariantCulture));
        }
        Assert.All(codes, c => Assert.InRange(c, 100_000, 999_999));
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // sixteen codes in a row: the odds that most neighbours sit within 1,000 of each other by chance are nil
        var close = codes.Zip(codes.Skip(1), (a, b) => Math.Abs(a - b)).Count(d => d < 1_000);
        // Sixteen codes give 15 neighbouring pairs. A counter would put all 15 within 1,000, while
        // for random codes a single close pair has a chance of about 0.2 percent.
        Assert.True(close < 8, "codes follow each other: " + string.Join(",", codes));
    }

    /// <summary>Thirty codes that name no live room (none equal to <paramref name="live"/>).</summary>
    private static List<string> MissingCodes(string live) =>
        Enumerable.Range(0, 31).Select(i => (100_000 + i).ToString(CultureInfo.InvariantCulture)).Where(c => c != live).Take(30).ToList();
}
