using System.Text;

namespace TeenPatti.Server.Table;

/// <summary>
/// Rendezvous hashing: of the table servers alive, the one whose score for a room is highest takes it. Every server
/// computes the same answer from the same list, and when one goes only its own rooms move (each to the runner-up).
/// </summary>
public static class RoomShares
{
    /// <summary>The owner (of <paramref name="owners"/>) whose share the room is; null when nobody is alive.</summary>
    public static string? OwnerOf(string room, IReadOnlyList<string> owners)
    {
        string? best = null;
        ulong bestScore = 0;
        foreach (var owner in owners)
        {
            var score = Score(owner, room);
            if (best is null || score > bestScore || (score == bestScore && string.CompareOrdinal(owner, best) > 0))
            {
                best = owner;
                bestScore = score;
            }
        }
        return best;
    }

    // FNV-1a over "owner/room", finished with splitmix64's mix so nearby names spread over the whole range
    private static ulong Score(string owner, string room)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(owner + "/" + room))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        hash ^= hash >> 30;
        hash *= 0xbf58476d1ce4e5b9UL;
        hash ^= hash >> 27;
        hash *= 0x94d049bb133111ebUL;
        return hash ^ (hash >> 31);
    }
}
