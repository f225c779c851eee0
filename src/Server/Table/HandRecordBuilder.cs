/*
 * Rebuilds a finished hand from one player's point of view and serialises it as JSON. Build calls
 * Record once per dealt player; Record replays, in stored order, the texts that reached that
 * player into a fresh HandReading, and Write then turns the gathered state into one object.
 * Settings, seat names and positions come from the FinishedGame itself, while actions, cards,
 * result and seeds come from the replay. Number, Text and CardList read JSON fields leniently,
 * giving 0, null or an empty list instead of failing on a missing or mistyped field.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// Turns a finished game into each dealt player's hand record, reading only the texts that player was sent. The record
/// is one JSON object (keys in docs/account-service.md, "HAND_HISTORY"): the table, the seats, every action with its
/// coins, the cards the player was shown, the result, the coins the player moved, and the shuffle's proof.
/// Runs off the table loop.
/// </summary>
public static class HandRecordBuilder
{
    /// <summary>Actions kept per hand; a longer game keeps its first ones and says so ("actions_cut").</summary>
    public const int MaxActions = 400;

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &lt; and &amp;
    /// unescaped, so a page showing the record must do its own HTML escaping.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Each player's record parses the texts anew, so 5 players and 200 room texts mean 1000
    /// parses; all records share the game's hand key.
    /// </summary>
    public static IReadOnlyList<PlayerHand> Build(FinishedGame game) =>
        game.Players.Select(p => new PlayerHand(p.AccountId, game.HandKey, game.GameId, game.PlayedAt, Record(game, p))).ToList();

    /// <summary>The hand as <paramref name="player"/> saw it.</summary>
    public static string Record(FinishedGame game, DealtPlayer player)
    {
        var hand = new HandReading(player.Id);
        foreach (var sent in game.Texts)
        {
            // This check keeps other players' private texts, such as their own cards, out of the
            // record.
            if (!sent.ReachedMember(player.Id)) continue;
            try
            {
                // The document is disposed after each text, so the reading must copy out what it
                // keeps and not hold on to a JsonElement.
                using var doc = JsonDocument.Parse(sent.Text);
                hand.Read(doc.RootElement);
            }
            catch (JsonException)
            {
                // the table writes every text with a JSON writer; nothing else reaches here
            }
        }
        return Write(game, player, hand);
    }

    private static string Write(FinishedGame game, DealtPlayer player, HandReading hand)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            var s = game.Settings;
            w.WriteStartObject();
            w.WriteString("hand_key", game.HandKey);
            w.WriteString("game_id", game.GameId);
            w.WriteNumber("time", game.PlayedAt);
            w.WriteString("player_id", player.Id);
            w.WriteNumber("variation", s.Variation);
            w.WriteNumber("boot", s.BootAmount);
            w.WriteNumber("max_bet", s.MaxBetAmount);
            w.WriteNumber("max_blind_bet", s.MaxBlindBetAmount);
            w.WriteNumber("max_blind", s.MaxBlind);
            w.WriteNumber("pot_limit", s.PotLimit);
            w.WriteBoolean("private", s.IsPrivate);

            w.WriteStartArray("seats");
            // Without a deal order in the texts, seats follow the game's player list. The cards
            // below use the same order, so cards of an id outside it are not written.
            var order = hand.DealOrder.Count > 0 ? hand.DealOrder : game.Players.Select(p => p.Id).ToList();
            foreach (var id in order)
            {
                // An id in the deal order that matches no dealt player is skipped, as there is no
                // name or position to write.
                if (game.Players.FirstOrDefault(p => p.Id == id) is not { } seat) continue;
                w.WriteStartObject();
                w.WriteString("player_id", seat.Id);
                w.WriteString("name", seat.Name);
                w.WriteNumber("position", seat.Position);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("actions");
            foreach (var a in hand.Actions.Take(MaxActions))
            {
                w.WriteStartObject();
                w.WriteString("player_id", a.PlayerId);
                w.WriteString("action", a.Kind);
                w.WriteNumber("amount", a.Amount);
                w.WriteNumber("pot", a.Pot);
                if (a.Other is { } other) w.WriteString("to", other);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Exactly 400 actions give no flag; 401 keep the first 400 and set it.
            if (hand.Actions.Count > MaxActions) w.WriteBoolean("actions_cut", true);

            w.WriteStartArray("cards");
            foreach (var id in order)
            {
                if (!hand.Cards.TryGetValue(id, out var c)) continue;
                w.WriteStartObject();
                w.WriteString("player_id", id);
                TableMessage.WriteCards(w, "cards", c.Real);
                TableMessage.WriteCards(w, "shown", c.Shown);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (hand.Jokers is { } jokers) TableMessage.WriteCards(w, "jokers", jokers);

            w.WriteStartObject("result");
            w.WriteString("kind", hand.ResultKind);
            w.WriteStartArray("winners");
            foreach (var id in hand.Winners) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteNumber("pot", hand.FinalPot);
            if (hand.HandName is { } name) w.WriteString("hand_name", name);
            w.WriteEndObject();

            w.WriteNumber("paid", hand.Paid);
            w.WriteNumber("won", hand.Won);
            // Paying 300 and winning 750 gives 450; paying 300 and winning nothing gives -300.
            w.WriteNumber("net", hand.Won - hand.Paid);

            if (hand.Commitment is { } commitment) w.WriteString("commitment", commitment);
            // Player seeds and deck are written only along with the server seed; a commitment can
            // stand alone.
            if (hand.ServerSeed is { } seed)
            {
                w.WriteString("server_seed", seed);
                w.WriteStartArray("player_seeds");
                foreach (var (id, playerSeed) in hand.PlayerSeeds)
                {
                    w.WriteStartObject();
                    w.WriteString("player_id", id);
                    w.WriteString("seed", playerSeed);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                TableMessage.WriteCards(w, "deck", hand.Deck);
            }
            w.WriteEndObject();
        }
        // Disposing the writer above flushed it; reading the buffer earlier could miss its last
        // bytes.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Accepts a whole number or its text form: 25 and "25" both give 25, while 2.5, " 25" and a
    /// missing key give 0. The element must be a JSON object, or TryGetProperty throws.
    /// </summary>
    internal static long Number(JsonElement m, string key)
    {
        if (!m.TryGetProperty(key, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        return v.ValueKind == JsonValueKind.String
               && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) ? n : 0;
    }

    internal static string? Text(JsonElement m, string key) =>
        m.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Entries that are not 32-bit integers are dropped, so [3,"x",7] gives 3 and 7, and later
    /// positions shift.
    /// </summary>
    internal static int[] CardList(JsonElement m, string key)
    {
        if (!m.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) return [];
        var cards = new List<int>();
        foreach (var e in v.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var c)) cards.Add(c);
        return cards.ToArray();
    }
}
