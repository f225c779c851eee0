namespace TeenPatti.Server.Accounts;

/// <summary>"LOGOUT": revokes the form's token, so every later check of it fails, here and in the realtime service.</summary>
internal static class LogoutEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        if (AccountEndpoint.TokenOf(form) is not string token)
            return AccountEndpoint.SessionExpired;
        return await context.Store.RevokeTokenAsync(token, cancel).ConfigureAwait(false)
            ? AccountAnswer.Success("Signed out.")
            : AccountEndpoint.SessionExpired;
    }
}
