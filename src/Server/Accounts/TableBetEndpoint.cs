/*
 * Checks the posted form's sign-in first and only then reads the stake rows from the store,
 * turning each into one JSON object in the order the store returned them. A failed check returns
 * its refusal unchanged, before the catalogue is queried.
 */
using System.Text.Json.Nodes;

namespace TeenPatti.Server.Accounts;

/// <summary>"TABLE_BET": the stake catalogue, for a signed-in player.</summary>
internal static class TableBetEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var (_, refusal) = await AccountEndpoint.AuthenticateAsync(form, context, cancel).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        var rows = await context.Store.GetTableBetsAsync(cancel).ConfigureAwait(false);
        // With no rows this array stays empty and the answer is still a success.
        var data = new JsonArray();
        foreach (var row in rows)
            data.Add(new JsonObject
            {
                ["id"] = row.Id,
                ["game_type"] = row.GameType,
                ["boot"] = row.Boot,
                ["pot_limit"] = row.PotLimit,
                ["max_blind"] = row.MaxBlind,
                ["max_bet"] = row.MaxBet,
                ["max_blind_bet"] = row.MaxBlindBet,
                ["public_list"] = row.PublicList ? 1 : 0,
                ["private_list"] = row.PrivateList ? 1 : 0,
            });
        return AccountAnswer.Success("", data);
    }
}
