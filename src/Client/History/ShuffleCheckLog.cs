using TeenPatti.Protocol.Fairness;

/// <summary>
/// The shuffle checks this client made at its tables since it started, kept past the table visit so that the history
/// can tell a hand the client checked itself from one it verifies from the stored proof. One per engine.
/// </summary>
public sealed class ShuffleCheckLog
{
    /// <summary>Checks kept; as many as the history holds hands.</summary>
    public const int Kept = 100;

    private readonly List<ShuffleCheck> _checks = [];

    public IReadOnlyList<ShuffleCheck> Checks => _checks;

    public void Add(ShuffleCheck check)
    {
        if (_checks.Count == Kept) _checks.RemoveAt(0);
        _checks.Add(check);
    }

    /// <summary>This client's own check of a game, matched by its id and its commitment (ids repeat after a server restart).</summary>
    public ShuffleCheck? Find(string gameId, string commitment) =>
        _checks.LastOrDefault(c => c.GameId == gameId && string.Equals(c.Commitment, commitment, StringComparison.OrdinalIgnoreCase));

    /// <summary>The log of the client on <paramref name="engine"/>; made on first use.</summary>
    public static ShuffleCheckLog Of(GameEngine engine)
    {
        if (engine.GetService<ShuffleCheckLog>() is { } held) return held;
        var made = new ShuffleCheckLog();
        engine.SetService(made);
        return made;
    }
}
