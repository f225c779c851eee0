/*
 * Plays games on a harness that passes each finished game to a collecting sink, then turns the
 * game into one record per player with HandRecordBuilder. The records are checked against the
 * actions played, the cards each player was shown and the coins in the store. A game reaches the
 * sink only when it is over, so every test plays to a result before it reads one. The deal is not
 * rigged, so no check may depend on who wins.
 */
using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Each player's hand is built from the texts that player was sent: actions, coins, the cards shown, the proof.</summary>
public sealed class HandRecorderTests
{
    private sealed class Games : IHandHistorySink
    {
        /// <summary>
        /// In the order the games ended, which the check of the game ids relies on.
        /// </summary>
        public List<FinishedGame> All { get; } = [];

        public void Add(FinishedGame game) => All.Add(game);
    }

    /// <summary>
    /// Keyed by account id as plain digits, to match the player ids in the texts. ToDictionary
    /// throws on a repeated key, so two records for one account would fail here.
    /// </summary>
    private static Dictionary<string, JsonElement> Records(FinishedGame game) =>
        HandRecordBuilder.Build(game).ToDictionary(h => h.AccountId.ToString(CultureInfo.InvariantCulture), h => JsonDocument.Parse(h.Record).RootElement);

    /// <summary>
    /// Sorted, because these tests care whose cards are in the record and not in which order.
    /// </summary>
    private static string[] CardOwners(JsonElement record) =>
        record.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("player_id").GetString()!).Order().ToArray();

    /// <summary>
    /// Keeps the recorded order, so a comparison also checks the sequence of actions.
    /// </summary>
    private static string[] Kinds(JsonElement record) =>
        record.GetProperty("actions").EnumerateArray().Select(a => a.GetProperty("player_id").GetString() + " " + a.GetProperty("action").GetString()).ToArray();

    [Fact]
    public void A_show_with_a_blind_packer_records_actions_coins_and_only_the_cards_each_player_was_shown()
    {
        var games = new Games();
        var h = new ServerTableHarness(history: games);
        h.StartWith(101, 102, 103); // 101 deals: 102, 103, 101
        // Packs without looking. That leaves two in the game, which makes 101's request below a
        // full show and not a side show.
        h.Pack("102");
        h.See("103");
        h.Chaal("103", h.Minimum);
        h.See("101");
        h.Show("101", h.Minimum);

        var game = Assert.Single(games.All);
        Assert.Equal("123456:1", game.GameId);
        Assert.Equal(32, game.HandKey.Length);
        var records = Records(game);
        Assert.Equal(["101", "102", "103"], records.Keys.Order());
        foreach (var (id, r) in records)
        {
            Assert.Equal(id, r.GetProperty("player_id").GetString());
            Assert.Equal(["102", "103", "101"], r.GetProperty("seats").EnumerateArray().Select(s => s.GetProperty("player_id").GetString()));
            // Boots are listed from the player after the dealer. The one show request is recorded
            // as two actions, a CHAAL for the stake and then the SHOW.
            Assert.Equal(["102 BOOT", "103 BOOT", "101 BOOT", "102 PACK", "103 SEE", "103 CHAAL", "101 SEE", "101 CHAAL", "101 SHOW"], Kinds(r));
            // the blind packer's hand was never shown to anyone, not even its owner: only the deck reveals it
            Assert.Equal(["101", "103"], CardOwners(r));
            Assert.Equal("SHOW", r.GetProperty("result").GetProperty("kind").GetString());
            // Everyone began with 1000, so the balance now in the store gives the true gain or
            // loss, worked out apart from the record.
            Assert.Equal(r.GetProperty("net").GetInt64(), h.Store.Balance(long.Parse(id, CultureInfo.InvariantCulture)) - 1000);
            // The player's own amounts, boot included, must add up to the total the record gives.
            var paid = r.GetProperty("actions").EnumerateArray().Where(a => a.GetProperty("player_id").GetString() == id).Sum(a => a.GetProperty("amount").GetInt64());
            Assert.Equal(paid, r.GetProperty("paid").GetInt64());
            Assert.Equal(52, r.GetProperty("deck").GetArrayLength());
            // The commitment announced before the deal has to be the one stored with the full
            // deck, or the deck could not be checked against it.
            Assert.Equal(h.Last("START_NEW_GAME").GetProperty("DECK_COMMITMENT").GetString(), r.GetProperty("commitment").GetString());
            Assert.Equal(3, r.GetProperty("player_seeds").GetArrayLength());
        }
        // Read from the record, as the deal is random.
        var winner = records["101"].GetProperty("result").GetProperty("winners")[0].GetString()!;
        Assert.Equal(records[winner].GetProperty("won").GetInt64(), records[winner].GetProperty("result").GetProperty("pot").GetInt64());
        Assert.Equal(0, records["102"].GetProperty("won").GetInt64());
        // 102 packed before betting, so only the boot of 10 is lost.
        Assert.Equal(-10, records["102"].GetProperty("net").GetInt64());
    }

    [Fact]
    public void A_side_show_shows_the_two_hands_to_the_two_players_only()
    {
        var games = new Games();
        var h = new ServerTableHarness(history: games);
        h.StartWith(101, 102, 103);
        h.See("102");
        h.Chaal("102", h.Minimum);
        h.See("103");
        h.Chaal("103", h.Minimum);
        h.See("101");
        h.Show("101", h.Minimum); // three still in: a side show with 103
        // 103 acted just before 101 and is therefore the one asked. The weaker of the two is
        // packed, which leaves the turn with 102.
        h.Answer("103", "101", accept: true);
        // The last pack, which ends the game without a show, so no further hand is opened.
        h.Pack("102");

        var records = Records(Assert.Single(games.All));
        // 102 looked at his own cards and took no part in the side show, so his record holds his
        // hand alone.
        Assert.Equal(["102"], CardOwners(records["102"]));
        Assert.Equal(["101", "103"], CardOwners(records["101"]));
        Assert.Equal(["101", "103"], CardOwners(records["103"]));
        Assert.Contains("101 SIDE_SHOW", Kinds(records["102"]));
        Assert.Equal("103", records["102"].GetProperty("actions").EnumerateArray().Single(a => a.GetProperty("action").GetString() == "SIDE_SHOW").GetProperty("to").GetString());
        // Only the action is matched, since either 101 or 103 may have won.
        Assert.Contains(Kinds(records["102"]), k => k.EndsWith(" SIDE_SHOW_WON", StringComparison.Ordinal));
        Assert.Equal("PACKED", records["102"].GetProperty("result").GetProperty("kind").GetString());
        foreach (var (id, r) in records)
            Assert.Equal(r.GetProperty("net").GetInt64(), h.Store.Balance(long.Parse(id, CultureInfo.InvariantCulture)) - 1000);
    }

    [Fact]
    public void Each_game_is_a_hand_of_its_own_with_its_own_key()
    {
        var games = new Games();
        var h = new ServerTableHarness(history: games);
        h.StartWith(101, 102);
        // With two players one pack ends the game, whoever's turn it is.
        h.Pack(h.TurnId);
        // Runs through both waits, so a second game starts at the same table.
        h.Advance(h.Options.NextGameDelay);
        h.Advance(h.Options.StartDelay);
        h.Pack(h.TurnId);
        Assert.Equal(2, games.All.Count);
        // The number after the colon goes up by one with each game at the table.
        Assert.Equal(["123456:1", "123456:2"], games.All.Select(g => g.GameId));
        Assert.NotEqual(games.All[0].HandKey, games.All[1].HandKey);
        // nothing of the time between games belongs to either hand
        Assert.All(games.All, g => Assert.Equal("START_NEW_GAME", JsonDocument.Parse(g.Texts[0].Text).RootElement.GetProperty("TAG").GetString()));
    }
}
