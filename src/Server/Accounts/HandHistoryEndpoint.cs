/*
 * Answers with the recent hands of the account the token belongs to, in the store's newest-first
 * order. The token is checked first, then the optional count, and only then is the store read.
 * Each stored record is parsed back to JSON, so it goes out as an object and not as quoted text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TeenPatti.Server.Accounts;

/// <summary>"HAND_HISTORY": the token's own recent hands, newest first; "count" (optional) asks for fewer.</summary>
internal static class HandHistoryEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var (account, refusal) = await AccountEndpoint.AuthenticateAsync(form, context, cancel).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        var limit = context.Options.HandHistoryLength;
        var count = limit;
        if (form["count"] is { } text)
        {
            if (text.Length > AccountEndpoint.MaxNumberLength)
                return AccountAnswer.Refuse("Field too long: count.");
            // NumberStyles.None takes digits only, so "+5", " 5" and an overflowing number are
            // refused like 0.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > limit)
                return AccountAnswer.Refuse($"Ask for 1 to {limit.ToString(CultureInfo.InvariantCulture)} hands.");
        }
        if (context.Store is not IHandHistoryStore store)
            return AccountAnswer.Refuse("Unknown request.");
        var hands = await store.RecentHandsAsync(account!.Id, count, cancel).ConfigureAwait(false);
        var data = new JsonArray();
        foreach (var hand in hands)
        {
            try
            {
                // Valid JSON that is not an object is skipped too, so the answer may hold fewer
                // hands than asked for.
                if (JsonNode.Parse(hand.Record) is JsonObject record)
                    data.Add(record);
            }
            catch (JsonException)
            {
                // a record the table server wrote is always JSON; one damaged row must not hide the others
            }
        }
        return AccountAnswer.Success("", data);
    }
}
