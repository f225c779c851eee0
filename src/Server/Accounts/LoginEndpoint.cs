using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// "LOGIN": signs a player in by user name ("email") and password, registering unknown names when open.
/// Every answer that depends on the password is decided after a throttled password-hash computation, and nothing
/// before it looks the name up, so the answers and their cost are the same whether or not the name exists.
/// </summary>
internal static class LoginEndpoint
{
    private const string WrongLogin = "Wrong user name or password.";
    private const string TooManyAttempts = "Too many attempts. Try again in a few minutes.";

    public static async Task<AccountAnswer> HandleAsync(
        PostedForm form, string source, AccountServiceContext context, CancellationToken cancel)
    {
        var options = context.Options;
        var missing = new[]
        {
            form.Require("email", options.MaxNameLength * 2, out var name),
            form.Require("password", AccountEndpoint.MaxPasswordLength, out var password),
            form.Require("device", AccountEndpoint.MaxDeviceLength, out var device),
            form.Require("gameVersion", AccountEndpoint.MaxVersionLength, out var gameVersion),
        };
        var refusal = missing.FirstOrDefault(answer => answer is not null);
        if (refusal is not null)
            return refusal;
        if (context.Names.Refusal(name) is string badName)
            return AccountAnswer.Refuse(badName);

        // Every account was registered under this rule, so a shorter password cannot sign anyone in: refuse it the
        // same way for every name, before anything is looked up.
        if (options.OpenRegistration && password.EnumerateRunes().Count() < options.MinPasswordLength)
            return context.Throttle.TryCountRefusal(source, context.Time.GetUtcNow())
                ? AccountAnswer.Refuse($"Choose a password of at least {options.MinPasswordLength} characters.")
                : AccountAnswer.Refuse(TooManyAttempts);

        var attempt = context.Throttle.TryBegin(name, source, context.Time.GetUtcNow());
        if (attempt is null)
            return AccountAnswer.Refuse(TooManyAttempts);
        try
        {
            return await CheckAsync(name, password, device, gameVersion, attempt, context, cancel).ConfigureAwait(false);
        }
        finally
        {
            context.Throttle.Release(attempt);
        }
    }

    private static async Task<AccountAnswer> CheckAsync(string name, string password, string device, string gameVersion,
        LoginAttempt attempt, AccountServiceContext context, CancellationToken cancel)
    {
        var options = context.Options;
        var login = await context.Store.FindLoginAsync(name, cancel).ConfigureAwait(false);
        if (login is null)
        {
            if (!options.OpenRegistration)
            {
                PasswordHasher.Waste(password, options.PasswordIterations);
                return Failure(attempt, context);
            }
            if (context.Names.IsReserved(name))
            {
                context.Throttle.Release(attempt);
                return AccountAnswer.Refuse("This user name is reserved. Choose another.");
            }
            var hash = PasswordHasher.Hash(password, options.PasswordIterations);
            var created = await context.Store.RegisterAsync(name, hash, options.StartingCoins, options.StartingAvatar, cancel)
                .ConfigureAwait(false);
            if (created is long id)
            {
                context.Throttle.Succeed(attempt);
                context.Logger.LogInformation("Registered account {AccountId}", id);
                return await SignInAsync(id, device, gameVersion, context, cancel).ConfigureAwait(false);
            }
            // Registered by a concurrent request a moment ago: check the password against that account.
            login = await context.Store.FindLoginAsync(name, cancel).ConfigureAwait(false);
            if (login is null)
                return Failure(attempt, context);
        }

        if (!PasswordHasher.Verify(password, login.Password))
            return Failure(attempt, context);
        context.Throttle.Succeed(attempt);
        return await SignInAsync(login.AccountId, device, gameVersion, context, cancel).ConfigureAwait(false);
    }

    private static AccountAnswer Failure(LoginAttempt attempt, AccountServiceContext context)
    {
        if (context.Throttle.Fail(attempt, context.Time.GetUtcNow()))
            context.Logger.LogWarning("A user name backs off after repeated failed logins");
        return AccountAnswer.Refuse(WrongLogin);
    }

    private static async Task<AccountAnswer> SignInAsync(
        long accountId, string device, string gameVersion, AccountServiceContext context, CancellationToken cancel)
    {
        var token = await context.Store.IssueTokenAsync(accountId, context.Options.TokenLifetime, device, gameVersion, cancel)
            .ConfigureAwait(false);
        return AccountAnswer.Success("", [new JsonObject { ["token"] = token }]);
    }
}
