/// <summary>A hand the player was shown during the game: its real cards and the best hand they make (Morvel's wild cards).</summary>
public sealed record HandFaces(string PlayerId, int[] Real, int[] Shown);
