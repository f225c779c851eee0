namespace TeenPatti.Server.Table;

/// <summary>One text a table sent: to the whole room when <paramref name="To"/> is null, else to those members only.</summary>
public sealed record SentText(string Text, IReadOnlyCollection<string>? To)
{
    public bool ReachedMember(string member) => To is null || To.Contains(member);
}
