namespace TeenPatti.Protocol.Fairness;

/// <summary>The outcome of checking one game's reveal: passed, or the first problem found; with the proof checked.</summary>
public sealed record ShuffleCheck(string GameId, bool Passed, string Problem, string Commitment, ShuffleReveal Reveal);
