using System.Text.Json.Nodes;

namespace TeenPatti.Server.Accounts;

/// <summary>"USER_INFO": the record of the token's own account, with whether its daily coin gift is due.</summary>
internal static class UserInfoEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        // the token, the account and what its gift depends on come from one statement, checked afresh every time
        if (AccountEndpoint.TokenOf(form) is not string token
            || await context.Store.FindStandingByTokenAsync(token, cancel).ConfigureAwait(false) is not { } standing)
            return AccountEndpoint.SessionExpired;
        var account = standing.Account;
        return AccountAnswer.Success("",
        [
            new JsonObject
            {
                ["id"] = account.Id,
                ["name"] = account.Name,
                ["coin"] = account.Coins,
                ["image"] = account.Image,
                ["access_token"] = token,
                ["gift_due"] = DailyGifts.IsDue(standing, context) ? 1 : 0,
            },
        ]);
    }
}
