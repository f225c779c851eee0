/*
 * Runs whole games against the started services and checks what the players were told and where
 * the coins ended up. Fast supplies the short timings the tests start with. PlayMinimum and
 * MinimumBet form a script that answers table messages, and AnyRealCard tells whether a hand was
 * revealed to the player who received it. A test connects its players, creates a room, seats a
 * friend if there is one, then pumps messages until a condition holds. State owned by the
 * services' loop, such as the bot count, is read through InvokeAsync.
 */
using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>The three services in-process on loopback; players are scripted clients over the real client layer.</summary>
public class LiveTableTests
{
    /// <summary>
    /// The pauses shrink to zero or milliseconds so games follow at once, while the turn and side
    /// show timeouts stay at seconds so a scripted player has time to answer. The fixed seed and
    /// zero thinking time cut down variation between runs.
    /// </summary>
    private static EmbeddedServicesOptions Fast(string dir)
    {
        var o = EmbeddedServicesOptions.ForTests(dir);
        o.Table.StartDelay = TimeSpan.Zero;
        o.Table.TurnTimeout = TimeSpan.FromSeconds(3);
        o.Table.SideShowAnswerTimeout = TimeSpan.FromSeconds(1);
        o.Table.NextGameDelay = TimeSpan.FromMilliseconds(50);
        o.Table.DealDisplay = o.Table.SideShowResultDisplay = TimeSpan.Zero;
        o.Bots.JoinAfter = TimeSpan.FromMilliseconds(100);
        o.Bots.JoinSpacing = TimeSpan.FromMilliseconds(100);
        o.Bots.MinDelay = o.Bots.MaxDelay = TimeSpan.Zero;
        o.Bots.Seed = 11;
        return o;
    }

    /// <summary>A player who always bets the lowest stake, keeping its own status from the table's messages.</summary>
    private static Func<LivePlayer, JsonElement, string?> PlayMinimum(TableSettings limits)
    {
        // The returned delegate captures this variable and updates it across calls, so a script
        // serves one player; two players sharing it would overwrite each other's status.
        var status = PlayerStatus.Blind;
        return (me, m) =>
        {
            var tag = m.GetProperty("TAG").GetString();
            // Messages without a PLAYER_ID count as not mine, so announcements about the room
            // cannot change the status or trigger a bet.
            var mine = m.TryGetProperty("PLAYER_ID", out var p) && p.GetString() == me.Id;
            // Paying the boot starts a new game, so a Seen left over from the last one must be
            // cleared or the next bet would be worked out at the wrong rate.
            if (tag == "COLLECT_BOOT_AMOUNT" && mine) status = PlayerStatus.Blind;
            if (tag == "CARD_SEEN" && mine) status = PlayerStatus.Seen;
            // A side show request has to be answered before the betting check below; refusing it
            // keeps the player's own cards unseen.
            if (tag == "SIDE_SHOW_TRANSFER" && m.GetProperty("SIDE_SHOW_TO_ID").GetString() == me.Id)
                return ServerTableHarness.Request("SIDE_SHOW_ACCEPTANCE", ("ACCEPTANCE", "False"), ("SIDE_SHOW_TO_ID", me.Id),
                    ("SIDE_SHOW_FROM_ID", m.GetProperty("SIDE_SHOW_FROM_ID").GetString()!));
            if (tag != "ROOM_BETTING" || !mine) return null;
            return MinimumBet(me, m, limits, status);
        };
    }

    /// <summary>
    /// StakeRule gives the bounds from both statuses and the current stake: blind after blind at 10
    /// gives 10 to 20, so 10 is sent. The invariant culture keeps the number readable whatever the
    /// machine's locale.
    /// </summary>
    private static string MinimumBet(LivePlayer me, JsonElement m, TableSettings limits, PlayerStatus status)
    {
        var b = StakeRule.For(status, (PlayerStatus)m.GetProperty("PREVIOUS_PLAYER_STATUS").GetInt32(), m.GetProperty("BET_AMOUNT").GetSingle(), limits);
        return ServerTableHarness.Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", me.Id),
            ("BET_AMOUNT", b.Lowest.ToString(CultureInfo.InvariantCulture)), ("SIDE_SHOW_REQUEST", "False"));
    }

    /// <summary>
    /// Only values 0 to 51 count as cards. A 52 marks no card here, so a row filled with 52 yields
    /// false, as does a message with no row for the owner.
    /// </summary>
    private static bool AnyRealCard(JsonElement roomInfo, string owner) =>
        roomInfo.GetProperty("ROOM_DATA").EnumerateArray()
            .Where(r => r.GetProperty("PLAYER_ID").GetString() == owner)
            .Any(r => r.GetProperty("REAL_CARD").EnumerateArray().Any(c => c.GetInt32() is >= 0 and < 52));

    [Fact]
    public async Task AHumanAloneGetsBotsWhoPlayAndLeaveWithHim()
    {
        using var folder = new global::TempFolder();
        await using var services = await EmbeddedServices.StartAsync(Fast(folder.Path));
        // These limits feed only the script's arithmetic and are not passed to CreateRoom, so they
        // have to agree with the stakes of the table that gets created.
        var limits = new TableSettings(10, 640, 80, 4, 10000, TableVariation.Classic, false);
        using var human = await LivePlayer.CreateAsync(services, "solo", coins: 100_000);
        human.Script = PlayMinimum(limits);
        human.Connect();
        human.CreateRoom(isPrivate: false);
        // DefaultIfEmpty makes this 0 until the first ROOM_INFO arrives; Max alone would throw on
        // an empty sequence.
        int Seated() => human.Tagged("ROOM_INFO").Select(r => r.GetProperty("ROOM_DATA").GetArrayLength()).DefaultIfEmpty().Max();
        // Distinct ids are counted across games, the human's included, so 3 means that at least
        // two bots have paid a boot.
        int BootPayers() => human.Tagged("COLLECT_BOOT_AMOUNT").Select(b => b.GetProperty("PLAYER_ID").GetString()).Distinct().Count();
        // games can end faster than the bots sit down, so the table is full only once the later bots paid in too
        human.PumpUntil(() => human.Tagged("WINNER_PLAYER").Count() + human.Tagged("DRAW_MATCH").Count() >= 3 && Seated() == 4 && BootPayers() >= 3,
            "three games at a table of four, with bots paying in");

        // the bots fill towards four and leave the fifth seat free for people
        Assert.Equal(4, human.Tagged("ROOM_INFO").Max(r => r.GetProperty("ROOM_DATA").GetArrayLength()));
        Assert.All(human.Tagged("CARDS_INFO").SelectMany(c => c.GetProperty("CARD_DATA").EnumerateArray())
            .SelectMany(r => r.GetProperty("REAL_CARD").EnumerateArray()), c => Assert.Equal(52, c.GetInt32()));
        // the human never looked: its own hand only ever came at a showdown
        Assert.True(BootPayers() >= 3);

        human.Client.Disconnect();
        // The bots leave some time after the disconnect, so the count is polled on the loop until
        // it reaches 0 or patience runs out; the assertion after the loop reports a timeout.
        var deadline = DateTime.UtcNow + LivePlayer.Patience;
        while (await services.Loop.InvokeAsync(() => services.Bots.Count) > 0 && DateTime.UtcNow < deadline) await Task.Delay(10);
        Assert.Equal(0, await services.Loop.InvokeAsync(() => services.Bots.Count));
        await services.StopAsync();
        Assert.Equal(await services.Store.TotalGrantedAsync(), await services.Store.TotalCoinsAsync());
        // the bots' coins came from the house bank, and what they won or lost moved its balance, not the grants
        var book = await Assert.IsType<SqliteAccountStore>(services.Store).CoinBookAsync();
        // With the services stopped the book must balance: the only coins registered are the
        // human's 100,000, nothing was granted otherwise, and no pot is still held in an escrow.
        Assert.Equal(book.Sources, book.Held);
        Assert.Equal(100_000, book.Registrations);
        Assert.Equal(0, book.OtherGrants);
        Assert.Equal(SqliteAccountStore.HouseFloat, book.HouseFloat);
        Assert.Equal(0, book.Escrows);
        Assert.True(book.House < SqliteAccountStore.HouseFloat, "the bots were topped up from the house");
    }

    [Fact]
    public async Task TwoFriendsAtAPrivateTableSeeShowAndKeepTheirCardsToThemselves()
    {
        using var folder = new global::TempFolder();
        await using var services = await EmbeddedServices.StartAsync(Fast(folder.Path));
        using var a = await LivePlayer.CreateAsync(services, "alice");
        using var b = await LivePlayer.CreateAsync(services, "bob");
        a.Connect();
        b.Connect();
        a.CreateRoom(isPrivate: true);
        b.JoinAndSit(a.Room!);
        // Both players must have heard the first turn before anyone acts, because who moves first
        // is read from the message and not assumed.
        a.PumpUntil(() => a.Tagged("ROOM_BETTING").Any() && b.Tagged("ROOM_BETTING").Any(), "the first turn", b);
        var first = a.Tagged("ROOM_BETTING").First().GetProperty("PLAYER_ID").GetString()!;
        var (mover, other) = first == a.Id ? (a, b) : (b, a);

        // the mover looks: only the mover gets the hand
        mover.Client.SendChat(ServerTableHarness.Request("CARD_SHOW_REQUEST", ("PLAYER_ID", mover.Id)));
        mover.PumpUntil(() => other.Tagged("CARD_SEEN").Any() && mover.Tagged("CARD_SEEN").Any(), "card seen", other);
        Assert.Contains(mover.Tagged("ROOM_INFO"), r => AnyRealCard(r, mover.Id)); // it came before the mover's "CARD_SEEN"
        // The wait above ended only after the other player had CARD_SEEN too, so a leaked hand
        // sent before that message would already be in this inbox.
        Assert.DoesNotContain(other.Tagged("ROOM_INFO"), r => AnyRealCard(r, mover.Id));

        // a request in the other's name is ignored; then the mover asks for the show at 20 (seen after blind)
        other.Client.SendChat(ServerTableHarness.Request("BET_ACCEPTANCE", ("ACCEPTANCE", "False"), ("PLAYER_ID", mover.Id),
            ("BET_AMOUNT", "0"), ("SIDE_SHOW_REQUEST", "False")));
        // The boot stake is 10 and a seen player after a blind one pays double, hence 20. With two
        // players left, SIDE_SHOW_REQUEST asks for the show.
        mover.Client.SendChat(ServerTableHarness.Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", mover.Id),
            ("BET_AMOUNT", "20"), ("SIDE_SHOW_REQUEST", "True")));
        mover.PumpUntil(() => other.Tagged("WINNER_PLAYER").Any() || other.Tagged("DRAW_MATCH").Any(), "the show result", other);
        Assert.All(other.Tagged("PLAYER_STATUS_CHANGE"), m => Assert.Equal((int)PlayerStatus.Seen, m.GetProperty("PLAYER_STATUS").GetInt32())); // nobody packed
        Assert.Contains(other.Tagged("ROOM_INFO"), r => AnyRealCard(r, mover.Id));
        Assert.Contains(other.Tagged("ROOM_INFO"), r => AnyRealCard(r, other.Id));
        // Both accounts start with 1,000, so the sum is 2,000 whoever wins, provided the pot has
        // been paid out in full.
        var balances = (await services.Store.GetAccountAsync(a.AccountId))!.Coins + (await services.Store.GetAccountAsync(b.AccountId))!.Coins;
        Assert.Equal(2000, balances);
        Assert.Equal(0, await services.Loop.InvokeAsync(() => services.Bots.Count)); // no bots at a private table
    }

    [Fact]
    public async Task StoppingMidGameVoidsTheGameAndRefundsThePot()
    {
        using var folder = new global::TempFolder();
        var services = await EmbeddedServices.StartAsync(Fast(folder.Path));
        using var a = await LivePlayer.CreateAsync(services, "carol");
        using var b = await LivePlayer.CreateAsync(services, "dave");
        a.Connect();
        b.Connect();
        a.CreateRoom(isPrivate: true);
        b.JoinAndSit(a.Room!);
        a.PumpUntil(() => a.Tagged("ROOM_BETTING").Any(), "the first turn", b);
        // The boot of 10 has already left the account, which proves there is a pot to refund when
        // the services stop.
        Assert.Equal(990, (await services.Store.GetAccountAsync(a.AccountId))!.Coins);
        await services.StopAsync();
        // A second store opened on the same folder reads what was written to disk, so the refund
        // must have been saved by the stop itself. The final zero shows that nothing was left for
        // a later refund.
        using var store = new TeenPatti.Server.Accounts.SqliteAccountStore(new TeenPatti.Server.Accounts.AccountServiceOptions { DataDirectory = folder.Path });
        Assert.Equal(1000, (await store.GetAccountAsync(a.AccountId))!.Coins);
        Assert.Equal(1000, (await store.GetAccountAsync(b.AccountId))!.Coins);
        Assert.Equal(0, await store.RefundOpenEscrowsAsync());
    }
}
