/*
 * Takes one posted form from HTTP request to JSON answer. HandleAsync checks the content type,
 * reads the form, lets DispatchAsync pick a handler by the "TAG" text and writes whichever answer
 * comes back. AuthenticateAsync and TokenOf turn a form's token into an account or a ready
 * refusal. No state is kept here between requests: settings, store and logger arrive in the
 * context.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Accounts;

/// <summary>The one POST endpoint: reads the form, dispatches on "TAG" and writes the JSON answer.</summary>
internal static class AccountEndpoint
{
    /// <summary>Longest accepted text of the common fields and passwords, in characters.</summary>
    public const int MaxDeviceLength = 256, MaxVersionLength = 64, MaxPasswordLength = 256, MaxTokenLength = 256, MaxNumberLength = 20;

    public static async Task HandleAsync(HttpContext http, AccountServiceContext context)
    {
        var cancel = http.RequestAborted;
        // Answered with a bare 415 before the body is read; every later outcome that returns an
        // answer goes out as JSON with status 200.
        if (!PostedForm.IsUrlEncoded(http.Request))
        {
            http.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        var (form, refusal) = await PostedForm.ReadAsync(http.Request, context.Options.MaxFormBytes, cancel).ConfigureAwait(false);
        AccountAnswer answer;
        try
        {
            // A refusal from reading the form skips dispatch, so the form may be null only when a
            // refusal came with it.
            answer = refusal ?? await DispatchAsync(form!, http.Connection, context, cancel).ConfigureAwait(false);
        }
        catch (AccountStoreUnavailableException e)
        {
            // Nothing has been written to the response yet, so a store failure can still become an
            // ordinary refusal. The log gets the inner exception's type name, not its message.
            context.Logger.LogWarning("account database unavailable: {Reason}", e.InnerException?.GetType().Name);
            answer = AccountAnswer.Refuse("The service is unavailable. Please try again shortly.");
        }
        await answer.WriteAsync(http.Response, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Tags match exactly, including case: "login" falls through to "Unknown request."
    /// </summary>
    private static Task<AccountAnswer> DispatchAsync(PostedForm form, ConnectionInfo connection, AccountServiceContext context, CancellationToken cancel) =>
        form["TAG"] switch
        {
            null => Task.FromResult(AccountAnswer.Refuse("Missing field: TAG.")),
            // only a login is throttled by where it comes from
            "LOGIN" => LoginEndpoint.HandleAsync(form, SourceAddress.Key(connection.RemoteIpAddress), context, cancel),
            "LOGOUT" => LogoutEndpoint.HandleAsync(form, context, cancel),
            "USER_INFO" => UserInfoEndpoint.HandleAsync(form, context, cancel),
            "TABLE_BET" => TableBetEndpoint.HandleAsync(form, context, cancel),
            "UPDATE_ACCOUNT" => UpdateAccountEndpoint.HandleAsync(form, context, cancel),
            "HAND_HISTORY" => HandHistoryEndpoint.HandleAsync(form, context, cancel),
            "COLLECT_GIFT" => CollectGiftEndpoint.HandleAsync(form, context, cancel),
            _ => Task.FromResult(AccountAnswer.Refuse("Unknown request.")),
        };

    /// <summary>The account of the form's "token", or the "Session expired." refusal.</summary>
    public static async Task<(AccountInfo? Account, AccountAnswer? Refusal)> AuthenticateAsync(
        PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        // A missing, empty or overlong token is refused without a store lookup, with the same
        // answer as an unknown one. Exactly one half of the returned pair is non-null.
        if (TokenOf(form) is not string token)
            return (null, SessionExpired);
        var account = await context.Store.FindByTokenAsync(token, cancel).ConfigureAwait(false);
        return account is null ? (null, SessionExpired) : (account, null);
    }

    /// <summary>The form's "token" when it could be one of ours, else null.</summary>
    public static string? TokenOf(PostedForm form)
    {
        var token = form["token"];
        // The limit is inclusive: 256 characters pass, 257 give null. A token from
        // AccessTokens.New has 43.
        return string.IsNullOrEmpty(token) || token.Length > MaxTokenLength ? null : token;
    }

    public static AccountAnswer SessionExpired => AccountAnswer.Refuse("Session expired.");
}
