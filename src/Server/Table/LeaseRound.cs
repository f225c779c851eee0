namespace TeenPatti.Server.Table;

/// <summary>What one round of lease upkeep learnt: the table servers alive (by lease owner) and the rooms lost.</summary>
public sealed record LeaseRound(IReadOnlyList<string> LiveOwners, IReadOnlyList<string> Lost);
