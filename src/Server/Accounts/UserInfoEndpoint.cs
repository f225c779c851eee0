using System.Text.Json;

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
        var giftDue = DailyGifts.IsDue(standing, context) ? 1 : 0;
        return AccountAnswer.Success("", writer => Write(writer, account, token, giftDue));
    }

    private static void Write(Utf8JsonWriter writer, AccountInfo account, string token, int giftDue)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", account.Id);
        writer.WriteString("name", account.Name);
        writer.WriteNumber("coin", account.Coins);
        writer.WriteNumber("image", account.Image);
        writer.WriteString("access_token", token);
        writer.WriteNumber("gift_due", giftDue);
        writer.WriteEndObject();
    }
}
