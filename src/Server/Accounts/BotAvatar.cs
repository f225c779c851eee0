namespace TeenPatti.Server.Accounts;

/// <summary>
/// The avatar a bot account is given: one of the eight pictures, picked from its name so that a table of bots does
/// not look like one face repeated, and so that a bot keeps its face across runs and stores.
/// </summary>
public static class BotAvatar
{
    private const int Pictures = 8;

    public static int For(string name)
    {
        var sum = 0u;
        foreach (var c in name) sum = unchecked(sum * 31 + c);
        return (int)(sum % Pictures) + 1;
    }
}
