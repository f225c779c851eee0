using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Protocol.Fairness;

/// <summary>
/// The byte stream a deck is shuffled with: block k is HMAC-SHA256 keyed by the server seed over the context
/// (the game id and the players' seeds, each with its length) followed by k as 4 bytes big-endian; the blocks
/// follow each other. <see cref="Below"/> turns bytes into uniform integers by rejection, never by a bare modulo.
/// </summary>
public sealed class ShuffleStream
{
    private readonly byte[] _key;
    private readonly byte[] _message;
    private readonly byte[] _block = new byte[32];
    private int _used = 32;
    private uint _counter;

    public ShuffleStream(ShuffleSeeds seeds)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        _key = seeds.ServerSeed.ToArray();
        _message = Context(seeds);
    }

    /// <summary>Bytes taken from the stream so far.</summary>
    public long BytesRead { get; private set; }

    /// <summary>
    /// The context, then 4 bytes for the block counter: length-prefixed UTF-8 game id, the number of player
    /// seeds, each seed length-prefixed; every length and count 4 bytes big-endian.
    /// </summary>
    public static byte[] Context(ShuffleSeeds seeds)
    {
        var id = Encoding.UTF8.GetBytes(seeds.GameId);
        var size = 4 + id.Length + 4 + seeds.PlayerSeeds.Sum(s => 4 + s.Length) + 4;
        var message = new byte[size];
        var at = 0;
        at = Put(message, at, id);
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(at), (uint)seeds.PlayerSeeds.Count);
        at += 4;
        foreach (var seed in seeds.PlayerSeeds) at = Put(message, at, seed);
        return message;
    }

    public byte NextByte()
    {
        if (_used == _block.Length)
        {
            BinaryPrimitives.WriteUInt32BigEndian(_message.AsSpan(_message.Length - 4), _counter++);
            HMACSHA256.HashData(_key, _message, _block);
            _used = 0;
        }
        BytesRead++;
        return _block[_used++];
    }

    /// <summary>
    /// A uniform integer in [0, <paramref name="bound"/>), 1 ≤ bound ≤ 256: a byte b is taken when
    /// b &lt; 256 − (256 mod bound) and gives b mod bound; a larger byte is rejected and the next one is tried.
    /// </summary>
    public int Below(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bound, 256);
        while (true)
            if (TryTake(NextByte(), bound, out var value)) return value;
    }

    /// <summary>The rejection rule for one byte: taken as b mod bound when b &lt; 256 − (256 mod bound), else rejected.</summary>
    public static bool TryTake(int b, int bound, out int value)
    {
        var limit = 256 - 256 % bound;
        value = b < limit ? b % bound : -1;
        return b < limit;
    }

    private static int Put(byte[] message, int at, byte[] part)
    {
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(at), (uint)part.Length);
        part.CopyTo(message, at + 4);
        return at + 4 + part.Length;
    }
}
