/*
 * Callers take free space from GetSpan or GetMemory, fill it, then call Advance, which alone makes
 * those bytes part of WrittenSpan.
 */
using System.Buffers;

namespace TeenPatti.Server.Accounts;

/// <summary>Bytes written into an array rented from the shared pool, grown by renting a larger one; dispose to return it.</summary>
internal sealed class PooledBufferWriter(int initialCapacity) : IBufferWriter<byte>, IDisposable
{
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);
    private int _written;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _written);

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _buffer.Length - _written);
        _written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _buffer.AsSpan(_written);
    }

    public void Dispose()
    {
        var buffer = _buffer;
        // The empty array makes a second Dispose skip the return, so one array never goes back to
        // the pool twice.
        _buffer = [];
        _written = 0;
        if (buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(buffer);
    }

    private void Reserve(int sizeHint)
    {
        // A hint of 0 still asks for one free byte: with 256 of 256 written, needed is 257 and at
        // least 512 are rented.
        var needed = _written + Math.Max(sizeHint, 1);
        if (needed <= _buffer.Length)
            return;
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        _buffer.AsSpan(0, _written).CopyTo(larger);
        // Spans handed out earlier still point into this array, so they must not be used after
        // growth.
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }
}
