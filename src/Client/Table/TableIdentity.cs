using System.Globalization;

/// <summary>Who the local player is at the table: the decimal text of the current user's ID.</summary>
public static class TableIdentity
{
    private static Cached s_last = new(0, "0");

    /// <summary>The decimal text of the current user's ID as it is now.</summary>
    public static string LocalId()
    {
        var id = SessionManager.Instance.CurrentUser.ID;
        var last = s_last;
        if (last.Id == id) return last.Text;
        var text = id.ToString(CultureInfo.InvariantCulture);
        s_last = new Cached(id, text);
        return text;
    }

    /// <summary>Whether an ID from a message names the local player (exact, ordinal: "057" is not "57").</summary>
    public static bool IsLocal(string id) => string.Equals(id, LocalId(), StringComparison.Ordinal);

    private sealed record Cached(int Id, string Text);
}
