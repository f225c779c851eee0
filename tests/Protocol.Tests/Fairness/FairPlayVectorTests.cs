/*
 * Recomputes each vector's commitment and deck from its seeds using nothing but SHA-256 and HMAC
 * from the platform. Deck drives a Fisher-Yates shuffle, asking the nested Stream for one number
 * per swap. Stream turns the game id and the player seeds into a fixed context, hashes it with a
 * growing counter under the server seed and hands out the resulting bytes in order. The draws must
 * therefore be made in exactly this order, or every later card changes.
 */
using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Protocol.Tests.Fairness;

/// <summary>
/// An independent verifier written from docs/fair-play.md alone (it shares no code with the table server or the
/// client), held against the document's test vectors.
/// </summary>
public sealed class FairPlayVectorTests
{
    [Theory]
    [MemberData(nameof(FairPlayVectors.Indexes), MemberType = typeof(FairPlayVectors))]
    public void The_documented_vectors_follow_from_the_documented_algorithm(int index)
    {
        var v = FairPlayVectors.All[index];
        var serverSeed = Convert.FromHexString(v.ServerSeed);
        Assert.Equal(v.Commitment, Convert.ToHexString(SHA256.HashData(serverSeed)).ToLowerInvariant());
        var seeds = v.PlayerSeeds.Select(Convert.FromHexString).ToArray();
        Assert.Equal(v.Deck, Deck(serverSeed, v.GameId, seeds));
    }

    private static int[] Deck(byte[] s, string gameId, byte[][] seeds)
    {
        var stream = new Stream(s, gameId, seeds);
        var deck = Enumerable.Range(0, 52).ToArray();
        // Position i swaps with one from 0 to i, itself included, hence the bound i + 1. Position
        // 0 has no choice left, so no byte is spent on it.
        for (var i = 51; i >= 1; i--)
        {
            var j = stream.Uniform(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    /// <summary>block k = HMAC-SHA256(S, context || u32(k)); numbers below m by rejecting bytes at or above 256 − 256 mod m.</summary>
    private sealed class Stream(byte[] key, string gameId, byte[][] seeds)
    {
        private readonly List<byte> _context = BuildContext(gameId, seeds);
        private readonly Queue<byte> _pending = new();
        private uint _k;

        public int Uniform(int m)
        {
            // For m = 52 the limit is 256 − 48 = 208. Without it, the remainders 0 to 47 would
            // come from five byte values each and 48 to 51 from four.
            var limit = 256 - 256 % m;
            while (true)
            {
                var b = Next();
                if (b < limit) return b % m;
            }
        }

        private int Next()
        {
            // A block gives 32 bytes, and those left over serve the next draws; the counter moves
            // on when a new block is needed.
            if (_pending.Count == 0)
            {
                var message = _context.Concat(U32(_k++)).ToArray();
                foreach (var b in new HMACSHA256(key).ComputeHash(message)) _pending.Enqueue(b);
            }
            return _pending.Dequeue();
        }

        private static List<byte> BuildContext(string gameId, byte[][] seeds)
        {
            var g = Encoding.UTF8.GetBytes(gameId);
            var context = new List<byte>();
            // Lengths go in front of the variable parts so that bytes cannot move from one seed to
            // the next and still give the same message.
            context.AddRange(U32((uint)g.Length));
            context.AddRange(g);
            context.AddRange(U32((uint)seeds.Length));
            foreach (var p in seeds)
            {
                context.AddRange(U32((uint)p.Length));
                context.AddRange(p);
            }
            return context;
        }

        /// <summary>
        /// Big-endian whatever the machine: 8, the length of "123456:1", becomes 00 00 00 08.
        /// </summary>
        private static byte[] U32(uint x) => [(byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x];
    }
}
