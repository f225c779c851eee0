/*
 * Plays the shuffle protocol from the outside and checks it as a player could. START_NEW_GAME
 * carries the hash of the server's seed, players may send PLAYER_SEED until the cards are dealt,
 * and DECK_REVEAL publishes the seeds and the deck once the game is over. The tests rebuild the
 * deck from the revealed seeds and compare it with the cards dealt. Others cover which seeds are
 * refused, the size of the reveal, a fresh commitment for each game and the switch that turns the
 * scheme off.
 */
using System.Security.Cryptography;
using System.Text.Json;
using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Commit, contribute, reveal: the table's side of the verifiable shuffle.</summary>
public sealed class FairShuffleTests
{
    /// <summary>
    /// Gives 64 hexadecimal digits: Seed(0x11) is the byte 11 written 32 times.
    /// </summary>
    private static string Seed(byte fill) => SeedText.Hex(Enumerable.Repeat(fill, 32).ToArray());

    /// <summary>
    /// Uses the id of the last announced game unless one is given, so a START_NEW_GAME must already
    /// have been sent. The sender and the PLAYER_ID can differ, which the case of a seed in
    /// another's name needs.
    /// </summary>
    private static void Contribute(ServerTableHarness h, string who, string seed, string? game = null, string? playerId = null) =>
        h.Say(who, ServerTableHarness.Request("PLAYER_SEED", ("PLAYER_ID", playerId ?? who),
            ("GAME_ID", game ?? h.Last("START_NEW_GAME").GetProperty("GAME_ID").GetString()!), ("SEED", seed)));

    private static int[] Ints(JsonElement array) => array.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    /// <summary>
    /// Keeps the player seeds in the order of the reveal, which the first test checks against the
    /// order of the deal.
    /// </summary>
    private static ShuffleSeeds SeedsOf(JsonElement reveal) => new(
        Convert.FromHexString(reveal.GetProperty("SERVER_SEED").GetString()!),
        reveal.GetProperty("GAME_ID").GetString()!,
        reveal.GetProperty("PLAYER_SEEDS").EnumerateArray().Select(r => Convert.FromHexString(r.GetProperty("SEED").GetString()!)).ToList());

    [Fact]
    public void The_deck_follows_from_the_committed_seed_and_the_players_seeds_and_is_revealed_only_after_the_game()
    {
        var h = new ServerTableHarness(ServerTableHarness.Morvel());
        h.Join(101);
        h.Join(102);
        var start = h.Last("START_NEW_GAME");
        Assert.Equal("123456:1", start.GetProperty("GAME_ID").GetString());
        var commitment = start.GetProperty("DECK_COMMITMENT").GetString()!;
        Contribute(h, "101", Seed(0x11));
        Contribute(h, "102", Seed(0x22));
        h.Advance(h.Options.StartDelay);
        h.Chaal("102", 10);
        Assert.DoesNotContain("DECK_REVEAL", h.Transport.Tags);
        // With two players left, a show ends the game, and that is what releases the reveal.
        h.Show("101", 10);

        Assert.Equal("DECK_REVEAL", h.Transport.Tags[^1]);
        Assert.Null(h.Transport.Sent[^1].To); // to the whole room
        var reveal = h.Last("DECK_REVEAL");
        var seeds = SeedsOf(reveal);
        // The hash was announced before any player seed was sent, so a match shows that the server
        // did not choose its seed after seeing theirs.
        Assert.Equal(commitment, SeedText.Hex(SHA256.HashData(seeds.ServerSeed)));
        var dealOrder = h.Last("CARDS_INFO").GetProperty("CARD_DATA").EnumerateArray().Select(r => r.GetProperty("PLAYER_ID").GetString()).ToList();
        Assert.Equal(dealOrder, reveal.GetProperty("PLAYER_SEEDS").EnumerateArray().Select(r => r.GetProperty("PLAYER_ID").GetString()));
        Assert.Equal(["102", "101"], dealOrder); // 101 deals the first game
        // 102 sent its seed second but stands first: the list follows the deal, not the arrival.
        Assert.Equal(Seed(0x22), reveal.GetProperty("PLAYER_SEEDS")[0].GetProperty("SEED").GetString());
        var deck = DeckShuffle.Deck(seeds);
        Assert.Equal(deck, Ints(reveal.GetProperty("DECK")));
        // the showdown's hands and the jokers lie where the deck puts them
        var show = h.Transport.Tagged("ROOM_INFO").Last().GetProperty("ROOM_DATA").EnumerateArray().ToDictionary(r => r.GetProperty("PLAYER_ID").GetString()!);
        // Cards go round one at a time. With two players, place 0 holds deck entries 0, 2 and 4,
        // place 1 holds 1, 3 and 5, and the jokers are the next three, 6 to 8.
        for (var place = 0; place < 2; place++)
            Assert.Equal([deck[place], deck[2 + place], deck[4 + place]], Ints(show[dealOrder[place]!].GetProperty("REAL_CARD")));
        Assert.Equal(deck[6..9], Ints(h.Last("JOKER_CARDS").GetProperty("VALUE")));
    }

    public static TheoryData<string> Refusals() =>
        ["not seated", "another game", "not hexadecimal", "too short", "a second seed", "after the deal", "in another's name"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_seed_is_taken_only_once_from_a_seated_player_for_the_announced_game_before_the_deal(string refusal)
    {
        var h = new ServerTableHarness();
        h.Join(101);
        h.Join(102);
        // 555 enters the room without taking a seat.
        h.Game.MemberJoined("555");
        // What the reveal must show for 101: nothing, except where a first valid seed was taken
        // and the second must not replace it.
        var used = "";
        switch (refusal)
        {
            case "not seated": Contribute(h, "555", Seed(1), playerId: "555"); break;
            case "another game": Contribute(h, "101", Seed(1), game: "123456:2"); break;
            case "not hexadecimal": Contribute(h, "101", new string('g', 64)); break;
            // 62 digits are 31 bytes, one short of a full seed.
            case "too short": Contribute(h, "101", Seed(1)[..62]); break;
            case "a second seed":
                Contribute(h, "101", Seed(1));
                Contribute(h, "101", Seed(2));
                used = Seed(1);
                break;
            case "in another's name": Contribute(h, "102", Seed(1), playerId: "101"); break;
        }
        h.Advance(h.Options.StartDelay);
        // Sent once the start delay has passed and the cards are out, with the right game id, so
        // the timing is the one thing wrong.
        if (refusal == "after the deal") Contribute(h, "101", Seed(1), game: "123456:1");
        // 102 acts first, and its pack leaves one player, which ends the game and brings the
        // reveal.
        h.Pack("102");

        var seeds = h.Last("DECK_REVEAL").GetProperty("PLAYER_SEEDS").EnumerateArray()
            .ToDictionary(r => r.GetProperty("PLAYER_ID").GetString()!, r => r.GetProperty("SEED").GetString());
        Assert.Equal(["102", "101"], seeds.Keys);
        Assert.Equal(used, seeds["101"]);
        Assert.Equal("", seeds["102"]);
    }

    [Fact]
    public void The_reveal_of_a_full_table_fits_one_chat_text()
    {
        var h = new ServerTableHarness(ServerTableHarness.Morvel());
        // Ids of 19 digits, near the top of the long range, make the reveal about as long as five
        // players can make it.
        var ids = Enumerable.Range(0, 5).Select(i => 9_000_000_000_000_000_000L + i).ToArray();
        foreach (var id in ids) h.Join(id);
        foreach (var id in ids) Contribute(h, ServerTableHarness.Id(id), Seed(0xab));
        h.Advance(h.Options.StartDelay);
        while (h.Game.Phase == TablePhase.Betting) h.Pack(h.TurnId);
        // Single also checks that the reveal came as one text and was not split or repeated.
        var text = h.Transport.Sent.Single(s => s.Text.Contains("\"DECK_REVEAL\"")).Text;
        Assert.True(text.Length <= TableRequest.MaxLength, text.Length + " characters");
        Assert.Equal(5, JsonDocument.Parse(text).RootElement.GetProperty("PLAYER_SEEDS").GetArrayLength());
    }

    [Fact]
    public void Each_game_commits_to_a_fresh_seed()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        h.Pack(h.TurnId);
        h.Advance(h.Options.NextGameDelay);
        var starts = h.Transport.Tagged("START_NEW_GAME").ToList();
        Assert.Equal(2, starts.Count);
        Assert.Equal(["123456:1", "123456:2"], starts.Select(s => s.GetProperty("GAME_ID").GetString()));
        // The server's seed must change between games: once revealed, a reused one would give away
        // its part of the next shuffle.
        Assert.NotEqual(starts[0].GetProperty("DECK_COMMITMENT").GetString(), starts[1].GetProperty("DECK_COMMITMENT").GetString());
    }

    [Fact]
    public void A_player_seated_after_the_announcement_sees_no_hand_of_the_last_game()
    {
        var h = new ServerTableHarness();
        h.StartWith(101, 102);
        h.Chaal("102", 10);
        // These hands are public to those present, but 103 arrives later and must not be sent
        // them.
        h.Show("101", 10); // both hands shown to everybody
        h.Advance(h.Options.NextGameDelay);
        Assert.Equal(TablePhase.Starting, h.Game.Phase);
        h.Join(103);
        var info = JsonDocument.Parse(h.Transport.Inbox["103"].Last(t => t.Contains("\"ROOM_INFO\""))).RootElement;
        // The value -1 stands in for a hidden card, so all three places of each row must hold it.
        Assert.All(info.GetProperty("ROOM_DATA").EnumerateArray(), r => Assert.Equal([-1, -1, -1], Ints(r.GetProperty("REAL_CARD"))));
    }

    [Fact]
    public void Without_the_verifiable_shuffle_nothing_is_committed_or_revealed()
    {
        var h = new ServerTableHarness(configure: o => o.VerifiableShuffle = false);
        h.StartWith(101, 102);
        h.Pack(h.TurnId);
        // The game is still announced, just without the commitment, and it still ends with one
        // winner message.
        Assert.False(h.Last("START_NEW_GAME").TryGetProperty("DECK_COMMITMENT", out _));
        Assert.DoesNotContain("DECK_REVEAL", h.Transport.Tags);
        Assert.Single(h.Transport.Tagged("WINNER_PLAYER"));
    }
}
