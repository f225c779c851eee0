namespace TeenPatti.Server.Table;

/// <summary>
/// One finished game as the table server sent it: every text of the game in the order it went out, each with the
/// members it was addressed to (null: the whole room), and the players dealt in. Built on the table loop from what
/// it had anyway; turned into each player's hand off the loop.
/// </summary>
public sealed record FinishedGame(
    string HandKey,
    string GameId,
    long PlayedAt,
    TableSettings Settings,
    IReadOnlyList<DealtPlayer> Players,
    IReadOnlyList<SentText> Texts);
