namespace TeenPatti.Server.Table;

/// <summary>One step of a hand: who, what ("BOOT", "BLIND", "CHAAL", "PACK", ...), coins into the pot, the pot after, and the other player of a side show.</summary>
internal sealed record HandAction(string PlayerId, string Kind, long Amount, long Pot, string? Other);
