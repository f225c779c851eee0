/*
 * Authenticates the form, asks whether the account's daily gift is due, and returns one account
 * record inside an array. A refused sign-in ends the request before the gift check.
 */
using System.Text.Json.Nodes;

namespace TeenPatti.Server.Accounts;

/// <summary>"USER_INFO": the record of the token's own account, with whether its daily coin gift is due.</summary>
internal static class UserInfoEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var (account, refusal) = await AccountEndpoint.AuthenticateAsync(form, context, cancel).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        // Reached only without a refusal, which is what justifies treating the account as non-null
        // here and below.
        var giftDue = await DailyGifts.IsDueAsync(account!, context, cancel).ConfigureAwait(false);
        return AccountAnswer.Success("",
        [
            new JsonObject
            {
                ["id"] = account!.Id,
                ["name"] = account.Name,
                ["coin"] = account.Coins,
                ["image"] = account.Image,
                ["access_token"] = form["token"],
                ["gift_due"] = giftDue ? 1 : 0,
            },
        ]);
    }
}
