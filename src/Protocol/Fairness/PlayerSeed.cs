namespace TeenPatti.Protocol.Fairness;

/// <summary>One dealt player's contribution to a deck (empty when the player sent none).</summary>
public sealed record PlayerSeed(string PlayerId, byte[] Seed);
