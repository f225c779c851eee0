namespace TeenPatti.Server.Accounts;

/// <summary>One reserved password check of a user name from a source address; settled exactly once.</summary>
internal sealed class LoginAttempt(string name, string source)
{
    private bool _settled;

    public string Name { get; } = name;

    public string Source { get; } = source;

    /// <summary>Marks the attempt settled; false when it already was. Called under the throttle's lock.</summary>
    public bool Settle()
    {
        if (_settled)
            return false;
        _settled = true;
        return true;
    }
}
