using System.Text;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Accounts;

/// <summary>"LOGIN": signs a player in by user name ("email") and password, registering unknown names when open.</summary>
internal static class LoginEndpoint
{
    private const string WrongLogin = "Wrong user name or password.";

    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var options = context.Options;
        var missing = new[]
        {
            form.Require("email", options.MaxNameLength * 2, out var name),
            form.Require("password", AccountEndpoint.MaxPasswordLength, out var password),
            form.Require("device", AccountEndpoint.MaxDeviceLength, out var device),
            form.Require("gameVersion", AccountEndpoint.MaxVersionLength, out var gameVersion),
        };
        var refusal = missing.FirstOrDefault(answer => answer is not null) ?? CheckName(name, options.MaxNameLength);
        if (refusal is not null)
            return refusal;

        if (context.Throttle.IsLocked(name, context.Time.GetUtcNow()))
            return AccountAnswer.Refuse("Too many attempts. Try again in a few minutes.");

        var login = await context.Store.FindLoginAsync(name, cancel).ConfigureAwait(false);
        if (login is null)
        {
            if (!options.OpenRegistration)
            {
                PasswordHasher.Waste(password, options.PasswordIterations);
                return Failure(name, context);
            }
            if (password.EnumerateRunes().Count() < options.MinPasswordLength)
                return AccountAnswer.Refuse($"Choose a password of at least {options.MinPasswordLength} characters.");
            var hash = PasswordHasher.Hash(password, options.PasswordIterations);
            var created = await context.Store.RegisterAsync(name, hash, options.StartingCoins, options.StartingAvatar, cancel)
                .ConfigureAwait(false);
            if (created is long id)
            {
                context.Logger.LogInformation("Registered account {AccountId}", id);
                return await SignInAsync(id, device, gameVersion, context, cancel).ConfigureAwait(false);
            }
            // Registered by a concurrent request a moment ago: check the password against that account.
            login = await context.Store.FindLoginAsync(name, cancel).ConfigureAwait(false);
            if (login is null)
                return Failure(name, context);
        }

        if (!PasswordHasher.Verify(password, login.Password))
            return Failure(name, context);
        context.Throttle.Reset(name);
        return await SignInAsync(login.AccountId, device, gameVersion, context, cancel).ConfigureAwait(false);
    }

    private static AccountAnswer? CheckName(string name, int maxLength)
    {
        if (name.Length == 0)
            return AccountAnswer.Refuse("Enter a user name.");
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
                return AccountAnswer.Refuse("User names may not contain control characters.");
            length++;
        }
        return length > maxLength ? AccountAnswer.Refuse($"User names have at most {maxLength} characters.") : null;
    }

    private static AccountAnswer Failure(string name, AccountServiceContext context)
    {
        if (context.Throttle.RecordFailure(name, context.Time.GetUtcNow()))
            context.Logger.LogWarning("A user name was locked after repeated failed logins");
        return AccountAnswer.Refuse(WrongLogin);
    }

    private static async Task<AccountAnswer> SignInAsync(
        long accountId, string device, string gameVersion, AccountServiceContext context, CancellationToken cancel)
    {
        var token = await context.Store.IssueTokenAsync(accountId, context.Options.TokenLifetime, device, gameVersion, cancel)
            .ConfigureAwait(false);
        return AccountAnswer.Success("", [new System.Text.Json.Nodes.JsonObject { ["token"] = token }]);
    }
}
