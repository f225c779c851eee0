/*
 * Pays the daily coin gift to the account behind the posted token and turns the store's outcome
 * into the client's answer. The rule is built afresh for each request from the settings and the
 * stake catalogue. The store then checks it and moves the coins in one transaction, so no balance
 * or due time is tested here beforehand.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace TeenPatti.Server.Accounts;

/// <summary>"COLLECT_GIFT": pays the daily coin gift to the token's own account when it is due.</summary>
internal static class CollectGiftEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var (account, refusal) = await AccountEndpoint.AuthenticateAsync(form, context, cancel).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        // An empty catalogue gives a limit of 0, which no balance is below, so nothing is paid.
        var rule = await DailyGifts.RuleAsync(context, cancel).ConfigureAwait(false);
        var result = await context.Store.CollectGiftAsync(account!.Id, rule, cancel).ConfigureAwait(false);
        // The last arm takes UnknownAccount, where the store finds no such player although the
        // token passed.
        return result.Outcome switch
        {
            GiftOutcome.Collected => AccountAnswer.Success(
                $"You collected {rule.Coins.ToString("N0", CultureInfo.InvariantCulture)} coins.",
                [
                    new JsonObject
                    {
                        ["coin"] = result.Coins,
                        ["gift"] = rule.Coins,
                        ["next_gift_at"] = result.NextGiftAt.ToUnixTimeSeconds(),
                    },
                ]),
            GiftOutcome.NotYetDue => AccountAnswer.Refuse($"Your next coin gift is due in {Wait(result.NextGiftAt - context.Time.GetUtcNow())}."),
            GiftOutcome.EnoughCoins => AccountAnswer.Refuse(
                $"The coin gift is for players with fewer than {rule.Below.ToString("N0", CultureInfo.InvariantCulture)} coins."),
            GiftOutcome.HouseShort => AccountAnswer.Refuse("The coin gift is not available right now. Please try again later."),
            _ => AccountEndpoint.SessionExpired,
        };
    }

    /// <summary>A wait as whole hours and minutes, rounded up so that it is never shown as over early.</summary>
    private static string Wait(TimeSpan wait)
    {
        // The clock is read again after the store decided, so the wait may have reached zero; the
        // floor then shows 1 min. A wait of 61.2 minutes becomes 62, shown as "1 h 2 min".
        var minutes = Math.Max(1, (long)Math.Ceiling(wait.TotalMinutes));
        var (hours, rest) = Math.DivRem(minutes, 60);
        var text = rest.ToString(CultureInfo.InvariantCulture) + " min";
        return hours == 0 ? text : hours.ToString(CultureInfo.InvariantCulture) + " h " + text;
    }
}
