/// <summary>One step of a recorded hand: who, what ("BOOT", "CHAAL", "PACK", ...), coins into the pot, the pot after, the other player of a side show.</summary>
public sealed record HandStep(string PlayerId, string Action, long Amount, long Pot, string Other);
