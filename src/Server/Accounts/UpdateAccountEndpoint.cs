/*
 * Changes the avatar of the account that the form's token signs in. The sign-in result, the two
 * required fields, the account match and the avatar range are checked in turn, and the store is
 * written only after they pass.
 */
using System.Globalization;

namespace TeenPatti.Server.Accounts;

/// <summary>"UPDATE_ACCOUNT": changes the avatar of the token's own account; "user_id" must name that account.</summary>
internal static class UpdateAccountEndpoint
{
    public static async Task<AccountAnswer> HandleAsync(PostedForm form, AccountServiceContext context, CancellationToken cancel)
    {
        var (account, refusal) = await AccountEndpoint.AuthenticateAsync(form, context, cancel).ConfigureAwait(false);
        var userIdMissing = form.Require("user_id", AccountEndpoint.MaxNumberLength, out var userIdText);
        var imageMissing = form.Require("image", AccountEndpoint.MaxNumberLength, out var imageText);
        // The first refusal wins: sign-in, then user_id, then image. Past this point the account
        // is not null.
        refusal ??= userIdMissing ?? imageMissing;
        if (refusal is not null)
            return refusal;

        if (!long.TryParse(userIdText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var userId)
            || userId != account!.Id)
            return AccountAnswer.Refuse("You can only change your own account.");
        var count = context.Options.AvatarCount;
        // Digits only: "3" parses, while "+3" and " 3" are refused.
        if (!int.TryParse(imageText, NumberStyles.None, CultureInfo.InvariantCulture, out var image) || image < 1 || image > count)
            return AccountAnswer.Refuse($"Choose an avatar from 1 to {count.ToString(CultureInfo.InvariantCulture)}.");
        if (!await context.Store.SetImageAsync(account.Id, image, cancel).ConfigureAwait(false))
            return AccountAnswer.Refuse("Session expired.");
        return AccountAnswer.Success("Avatar changed.");
    }
}
