using System.Text.Json.Nodes;
using TeenPatti.Protocol.Fairness;

/// <summary>Hand records as the account service writes them, with a real proof (or a tampered one) for the verifier.</summary>
public static class HandJson
{
    public static readonly byte[] ServerSeed = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// A Classic hand of game <paramref name="gameId"/>: 42 (the local player, "Asha") and 7 ("Ravi") dealt in that
    /// order; Ravi packed blind, Asha won 150 net. Asha saw her own cards, so the record holds hers only.
    /// </summary>
    public static JsonObject Hand(string gameId, bool tamperDeck = false, long time = 1_766_500_000_000)
    {
        var seeds = new List<byte[]> { Enumerable.Repeat((byte)0x11, 32).ToArray(), Array.Empty<byte>() };
        var deck = DeckShuffle.Deck(new ShuffleSeeds(ServerSeed, gameId, seeds));
        var own = new[] { deck[0], deck[2], deck[4] };
        if (tamperDeck) (deck[50], deck[51]) = (deck[51], deck[50]);
        return new JsonObject
        {
            ["hand_key"] = "k" + gameId,
            ["game_id"] = gameId,
            ["time"] = time,
            ["player_id"] = "42",
            ["variation"] = 1,
            ["boot"] = 50,
            ["pot_limit"] = 51200,
            ["seats"] = new JsonArray(Seat("42", "Asha", 0), Seat("7", "Ravi", 1)),
            ["actions"] = new JsonArray(
                Step("42", "BOOT", 50, 50), Step("7", "BOOT", 50, 100), Step("42", "SEE", 0, 100),
                Step("42", "CHAAL", 100, 200), Step("7", "PACK", 0, 200)),
            ["cards"] = new JsonArray(new JsonObject { ["player_id"] = "42", ["cards"] = Cards(own), ["shown"] = Cards(own) }),
            ["result"] = new JsonObject { ["kind"] = "PACKED", ["winners"] = new JsonArray("42"), ["pot"] = 200 },
            ["paid"] = 150,
            ["won"] = 200,
            ["net"] = 50,
            ["commitment"] = DeckShuffle.Commitment(ServerSeed),
            ["server_seed"] = SeedText.Hex(ServerSeed),
            ["player_seeds"] = new JsonArray(
                new JsonObject { ["player_id"] = "42", ["seed"] = SeedText.Hex(seeds[0]) },
                new JsonObject { ["player_id"] = "7", ["seed"] = "" }),
            ["deck"] = Cards(deck),
        };
    }

    /// <summary>Ravi's hidden cards in <see cref="Hand"/>: where the deck put them, public only through the reveal.</summary>
    public static int[] RaviCards(string gameId)
    {
        var deck = DeckShuffle.Deck(new ShuffleSeeds(ServerSeed, gameId, [Enumerable.Repeat((byte)0x11, 32).ToArray(), []]));
        return [deck[1], deck[3], deck[5]];
    }

    public static string Answer(params JsonObject[] hands) =>
        new JsonObject { ["status"] = "OK", ["message"] = "", ["data"] = new JsonArray(hands) }.ToJsonString();

    private static JsonObject Seat(string id, string name, int position) => new() { ["player_id"] = id, ["name"] = name, ["position"] = position };

    private static JsonObject Step(string id, string action, long amount, long pot) =>
        new() { ["player_id"] = id, ["action"] = action, ["amount"] = amount, ["pot"] = pot };

    private static JsonArray Cards(IEnumerable<int> cards) => new(cards.Select(c => (JsonNode)c).ToArray());
}
