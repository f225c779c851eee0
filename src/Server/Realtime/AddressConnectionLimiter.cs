/*
 * Caps the open connections of one address without a lock: each TryEnter that returned true takes
 * a place, which one call of Exit gives back.
 */
using System.Collections.Concurrent;
using System.Net;

namespace TeenPatti.Server.Realtime;

/// <summary>Counts open connections per remote address.</summary>
internal sealed class AddressConnectionLimiter(int limit)
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    public bool TryEnter(IPAddress address)
    {
        while (true)
        {
            var now = _open.GetOrAdd(address, 0);
            if (now >= limit) return false;
            // Fails when another thread changed or removed the count since it was read; the loop
            // then reads it afresh.
            if (_open.TryUpdate(address, now + 1, now)) return true;
        }
    }

    public void Exit(IPAddress address)
    {
        while (true)
        {
            if (!_open.TryGetValue(address, out var now)) return;
            if (now <= 1 ? _open.TryRemove(new KeyValuePair<IPAddress, int>(address, now)) : _open.TryUpdate(address, now - 1, now))
                return;
        }
    }
}
