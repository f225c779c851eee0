using System.Text.Json;
using MorvelTeenPatti;
using TeenPatti.Protocol.Fairness;

namespace TeenPatti.Client.Tests.Fairness;

/// <summary>
/// The table screen takes part in the shuffle: it answers the commitment with a seed of its own, notes the cards
/// it is shown and checks the reveal; a failed check is logged and shown on the table.
/// </summary>
public sealed class ShuffleCheckOnTheTableTests : IDisposable
{
    /// <summary>
    /// The commitment, the seed derivation and the reveal have to name the same game, so all of
    /// them take the id from here.
    /// </summary>
    private const string Game = "123456:3";
    /// <summary>
    /// Bytes 1 to 32; OtherSeed has 101 to 132, so a deck derived from it does not belong to the
    /// commitment made for this one.
    /// </summary>
    private static readonly byte[] ServerSeed = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] OtherSeed = Enumerable.Range(101, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[] OpponentSeed = Enumerable.Repeat((byte)0x5a, 32).ToArray();

    private readonly ClientTableHarness _t = new();

    public void Dispose() => _t.Dispose();

    private static string Start(string commitment) =>
        $$"""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"A new game","GAME_ID":"{{Game}}","DECK_COMMITMENT":"{{commitment}}"}""";

    /// <summary>The seed the table sent for the game, read back from its "PLAYER_SEED".</summary>
    private byte[] SentSeed()
    {
        // Single throws unless exactly one seed has been sent, so this works only while one game
        // has been started.
        var sent = JsonDocument.Parse(_t.Link.Sent.Single(s => s.Contains("\"PLAYER_SEED\""))).RootElement;
        Assert.Equal("57", sent.GetProperty("PLAYER_ID").GetString());
        Assert.Equal(Game, sent.GetProperty("GAME_ID").GetString());
        return Convert.FromHexString(sent.GetProperty("SEED").GetString()!);
    }

    /// <summary>
    /// A Morvel game committed to <see cref="ServerSeed"/> and dealt to 31 then 57 from the derivation with
    /// <paramref name="dealtFrom"/> as the server seed; 57 sees its cards. Returns the deck dealt.
    /// </summary>
    private int[] PlayGame(byte[] dealtFrom)
    {
        _t.SeatFullTable();
        // The commitment is made for ServerSeed whatever dealtFrom is, which lets a test deal from
        // a seed that was not committed to.
        _t.Feed(Start(DeckShuffle.Commitment(ServerSeed)));
        // The seeds stand in deal order, 31 before 57, the same order in which CARDS_INFO names
        // the players.
        var seeds = new ShuffleSeeds(dealtFrom, Game, [OpponentSeed, SentSeed()]);
        var deck = DeckShuffle.Deck(seeds);
        _t.Feed("""{"TAG":"CARDS_INFO","CARD_DATA":[{"PLAYER_ID":"31","REAL_CARD":[52,52,52],"CARD_PLAYER_ARRAY":[52,52,52]},{"PLAYER_ID":"57","REAL_CARD":[52,52,52],"CARD_PLAYER_ARRAY":[52,52,52]}]}""");
        // Cards go round one at a time: 31 gets deck places 0, 2 and 4, and 57 gets 1, 3 and 5.
        // The jokers are the next three, 6 to 8.
        _t.Feed($$"""{"TAG":"JOKER_CARDS","VALUE":[{{deck[6]}},{{deck[7]}},{{deck[8]}}]}""");
        var own = $"{deck[1]},{deck[3]},{deck[5]}";
        _t.Feed(ClientTableHarness.RoomInfo(ClientTableHarness.Seat("57", "Asha", 2, 2, own, own, "1000")));
        return deck;
    }

    /// <summary>
    /// The opponent's seed is always the true one here; a test alters the server seed, the local
    /// seed or the deck through the arguments.
    /// </summary>
    private static string Reveal(byte[] serverSeed, byte[] localSeed, IReadOnlyList<int> deck) =>
        $$"""{"TAG":"DECK_REVEAL","GAME_ID":"{{Game}}","SERVER_SEED":"{{SeedText.Hex(serverSeed)}}","PLAYER_SEEDS":[{"PLAYER_ID":"31","SEED":"{{SeedText.Hex(OpponentSeed)}}"},{"PLAYER_ID":"57","SEED":"{{SeedText.Hex(localSeed)}}"}],"DECK":[{{string.Join(",", deck)}}]}""";

    private bool NoticeShown => _t.Manager.FairPlayPanel!.IsShown;

    [Fact]
    public void An_honest_reveal_is_verified_kept_and_nothing_is_shown()
    {
        var deck = PlayGame(ServerSeed);
        _t.Feed(Reveal(ServerSeed, SentSeed(), deck));

        var check = Assert.Single(_t.Manager.ShuffleChecks);
        Assert.True(check.Passed, check.Problem);
        Assert.Equal(Game, check.GameId);
        Assert.False(NoticeShown);
        Assert.Contains("Shuffle of game 123456:3 verified", _t.Game.Log.Lines);
    }

    /// <summary>
    /// The first column picks the alteration in the test's switch, and the second is the exact
    /// problem text, which the notice and the log line repeat.
    /// </summary>
    public static TheoryData<string, string> Tampering() => new()
    {
        { "other server seed", "the server seed does not match its commitment" },
        { "own seed replaced", "our own seed was not used" },
        { "deck not derived", "the deck does not follow from the seeds" },
        { "dealt from another seed", "card 1 of 57 is not where the deck puts it" },
        { "seeds out of deal order", "the seeds do not follow the deal order" },
        { "jokers moved", "the jokers are not where the deck puts them" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_reveal_that_does_not_hold_is_shown_on_the_table_and_logged(string tampering, string problem)
    {
        var deck = PlayGame(tampering == "dealt from another seed" ? OtherSeed : ServerSeed);
        var localSeed = SentSeed();
        var reveal = tampering switch
        {
            "other server seed" => Reveal(ServerSeed.Select(b => (byte)~b).ToArray(), localSeed, deck),
            "own seed replaced" => Reveal(ServerSeed, new byte[32], deck),
            "deck not derived" => Reveal(ServerSeed, localSeed, deck.Reverse().ToArray()),
            "jokers moved" => JokersMoved(deck, localSeed),
            "dealt from another seed" => Reveal(ServerSeed, localSeed, DeckShuffle.Deck(new ShuffleSeeds(ServerSeed, Game, [OpponentSeed, localSeed]))),
            _ => Reveal(ServerSeed, localSeed, deck).Replace("\"31\"", "\"X\"").Replace("\"57\"", "\"31\"").Replace("\"X\"", "\"57\""),
        };
        _t.Feed(reveal);
        if (tampering == "dealt from another seed") problem = FirstMovedCard(deck, localSeed);

        var check = Assert.Single(_t.Manager.ShuffleChecks);
        Assert.False(check.Passed);
        Assert.Equal(problem, check.Problem);
        Assert.True(NoticeShown);
        Assert.Equal(TableController.FailurePrefix + problem + " (game " + Game + ")", _t.Game.Text("FairPlayText"));
        Assert.Contains("Shuffle check of game 123456:3 FAILED: " + problem, _t.Game.Log.Lines);
    }

    /// <summary>
    /// The problem a deck dealt from another seed shows: the first of 57's cards the honest deck puts elsewhere. Our
    /// own seed is random, so now and then the two decks agree on a card by chance and a later card is the first.
    /// </summary>
    private static string FirstMovedCard(int[] dealt, byte[] localSeed)
    {
        var honest = DeckShuffle.Deck(new ShuffleSeeds(ServerSeed, Game, [OpponentSeed, localSeed]));
        for (var k = 0; k < 3; k++)
            if (honest[DeckShuffle.HandPosition(1, k, 2)] != dealt[DeckShuffle.HandPosition(1, k, 2)])
                return "card " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " of 57 is not where the deck puts it";
        return "the jokers are not where the deck puts them";
    }

    /// <summary>The jokers announced again in another order; the reveal itself is honest.</summary>
    private string JokersMoved(int[] deck, byte[] localSeed)
    {
        // Swaps the first two jokers, deck places 6 and 7. The table checks against this later
        // announcement, so the reveal fails on the jokers.
        _t.Feed($$"""{"TAG":"JOKER_CARDS","VALUE":[{{deck[7]}},{{deck[6]}},{{deck[8]}}]}""");
        return Reveal(ServerSeed, localSeed, deck);
    }

    [Fact]
    public void A_game_from_a_server_without_the_commitment_sends_no_seed_and_checks_nothing()
    {
        _t.SeatFullTable();
        _t.Feed("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"A new game"}""");
        Assert.DoesNotContain(_t.Link.Sent, s => s.Contains("PLAYER_SEED"));
        // A reveal without an earlier commitment is passed over: it counts neither as passed nor
        // as failed.
        _t.Feed(Reveal(ServerSeed, new byte[32], Enumerable.Range(0, 52).ToArray()));
        Assert.Empty(_t.Manager.ShuffleChecks);
        Assert.False(NoticeShown);
    }

    [Fact]
    public void Every_game_sends_a_fresh_seed_of_32_bytes()
    {
        _t.SeatFullTable();
        // Both games have the same id and commitment, so a seed derived from the message would
        // repeat and fail the last assertion.
        _t.Feed(Start(DeckShuffle.Commitment(ServerSeed)));
        _t.Feed(Start(DeckShuffle.Commitment(ServerSeed)));
        var seeds = _t.Link.Sent.Where(s => s.Contains("PLAYER_SEED")).Select(s => JsonDocument.Parse(s).RootElement.GetProperty("SEED").GetString()).ToList();
        Assert.Equal(2, seeds.Count);
        // Two hex digits per byte: 32 bytes make 64 characters.
        Assert.All(seeds, s => Assert.Equal(64, s!.Length));
        Assert.NotEqual(seeds[0], seeds[1]);
    }
}
