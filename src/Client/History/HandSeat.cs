/// <summary>A player dealt into a recorded hand: id, name and seat position.</summary>
public sealed record HandSeat(string PlayerId, string Name, int Position);
