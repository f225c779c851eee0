using System.Security.Cryptography;
using TeenPatti.Protocol.Fairness;

namespace MorvelTeenPatti;

/// <summary>
/// The verifiable shuffle as a player takes part in it: the commitment of "START_NEW_GAME" is kept, a random
/// seed of our own goes back before the deal, every real card and joker shown is noted, and "DECK_REVEAL" is
/// checked against all of it. A failed check is logged and shown on the table for the rest of the visit; every
/// check is kept.
/// </summary>
public sealed partial class TableController
{
    /// <summary>Checks kept for the table visit, oldest first; at most <see cref="ChecksKept"/>.</summary>
    public const int ChecksKept = 100;

    public const string FailurePrefix = "SHUFFLE CHECK FAILED: ";

    private readonly List<ShuffleCheck> _checks = [];
    private ShuffleWitness? _witness;

    public IReadOnlyList<ShuffleCheck> ShuffleChecks => _checks;

    /// <summary>The game being witnessed, or null (an old server announces no commitment).</summary>
    public ShuffleWitness? Witness => _witness;

    private void BeginWitness(JNode msg)
    {
        _witness = null;
        var gameId = msg.TextOf("GAME_ID");
        var commitment = msg.TextOf("DECK_COMMITMENT");
        if (gameId.Length == 0 || gameId.Length > 64 || SeedText.ParseSeed(commitment) is not { Length: SeedText.SeedBytes }) return;
        var seed = RandomNumberGenerator.GetBytes(SeedText.SeedBytes);
        _witness = new ShuffleWitness(gameId, commitment, Context.LocalId(), seed);
        Context.TableLink?.SendSeed(gameId, SeedText.Hex(seed));
    }

    private void WitnessDeal(JNode data)
    {
        if (_witness is null) return;
        var order = new List<string>();
        for (var i = 0; i < data.Count && data[i].Has("PLAYER_ID"); i++) order.Add(data[i]["PLAYER_ID"].Text);
        _witness.SawDeal(order);
    }

    /// <summary>A player's real cards as shown; only cards of a deal this client saw count.</summary>
    private void WitnessHand(string player, int c1, int c2, int c3)
    {
        if (_witness is { Dealt: true } w) w.SawHand(player, c1, c2, c3);
    }

    private void DeckReveal(JNode msg)
    {
        var gameId = msg.TextOf("GAME_ID");
        if (_witness is not { } seen || seen.GameId != gameId)
        {
            Context.Debug("Shuffle reveal of game " + gameId + " without its commitment: not checked");
            return;
        }
        _witness = null;
        var reveal = ReadReveal(msg);
        var check = reveal is null
            ? new ShuffleCheck(gameId, false, "the reveal cannot be read", seen.Commitment, new ShuffleReveal(gameId, [], [], []))
            : ShuffleVerifier.Verify(seen, reveal);
        if (_checks.Count == ChecksKept) _checks.RemoveAt(0);
        _checks.Add(check);
        ShuffleCheckLog.Of(Engine).Add(check);
        if (check.Passed)
        {
            Context.Debug("Shuffle of game " + gameId + " verified");
            return;
        }
        Context.Debug("Shuffle check of game " + gameId + " FAILED: " + check.Problem);
        if (FairPlayNotice is not null) FairPlayNotice.Text = FailurePrefix + check.Problem + " (game " + gameId + ")";
        FairPlayPanel?.Show();
    }

    private static ShuffleReveal? ReadReveal(JNode msg)
    {
        var serverSeed = SeedText.ParseSeed(msg.TextOf("SERVER_SEED"));
        if (serverSeed is not { Length: SeedText.SeedBytes }) return null;
        var seeds = new List<PlayerSeed>();
        var records = msg["PLAYER_SEEDS"];
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (!record.Has("PLAYER_ID") || SeedText.ParseSeed(record.TextOf("SEED")) is not { } seed) return null;
            seeds.Add(new PlayerSeed(record.TextOf("PLAYER_ID"), seed));
        }
        var deckNode = msg["DECK"];
        if (deckNode.Count != DeckShuffle.DeckSize) return null;
        var deck = new int[DeckShuffle.DeckSize];
        for (var i = 0; i < deck.Length; i++)
            if (!deckNode[i].TryGetCard(out deck[i])) return null;
        return new ShuffleReveal(msg.TextOf("GAME_ID"), serverSeed, seeds, deck);
    }
}
