namespace TeenPatti.Server.Accounts;

/// <summary>The "status" texts of the account service's answers.</summary>
public static class AccountStatus
{
    /// <summary>Success; the client compares it exactly.</summary>
    public const string Ok = "OK";

    /// <summary>
    /// Every refusal carries this status, with the reason in "message", in an HTTP 200 answer so that the client shows
    /// the message. Only malformed HTTP (wrong method, wrong content type, unknown path) gets a 4xx.
    /// </summary>
    public const string Refused = "ERROR";
}
