namespace TeenPatti.Server.Accounts;

/// <summary>Helpers on <see cref="LedgerKind"/>.</summary>
public static class LedgerKindExtensions
{
    /// <summary>True for the kinds that create coins (registration, bot top-ups, bonuses).</summary>
    public static bool IsGrant(this LedgerKind kind) =>
        kind is LedgerKind.RegistrationGrant or LedgerKind.BotGrant or LedgerKind.BonusGrant;
}
