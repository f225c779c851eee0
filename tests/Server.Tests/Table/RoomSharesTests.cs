/*
 * Checks how RoomShares assigns 3,000 room numbers to servers: independent of list order, roughly
 * even, and stable when a server leaves.
 */
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public sealed class RoomSharesTests
{
    private static readonly List<string> Rooms = [.. Enumerable.Range(100_000, 3_000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void EachRoomHasOneOwnerTheSharesAreEvenAndALeavingServerMovesOnlyItsOwnRooms(int servers)
    {
        var owners = Enumerable.Range(0, servers).Select(i => "TableServer-" + Convert.ToHexStringLower(BitConverter.GetBytes(i * 7919))).ToList();
        var before = Rooms.ToDictionary(r => r, r => RoomShares.OwnerOf(r, owners));
        // the same answer whatever order the list comes in
        Assert.All(Rooms, r => Assert.Equal(before[r], RoomShares.OwnerOf(r, [.. Enumerable.Reverse(owners)])));
        var fair = Rooms.Count / servers;
        // Allows 20 percent either way: with three servers the fair share is 1,000 rooms, so 800
        // to 1,200 pass.
        Assert.All(owners, o => Assert.InRange(before.Values.Count(v => v == o), fair * 8 / 10, fair * 12 / 10));

        var gone = owners[0];
        var after = Rooms.ToDictionary(r => r, r => RoomShares.OwnerOf(r, owners.Skip(1).ToList()));
        // Rooms of the departed server must find a new owner; the others must keep theirs, so
        // running tables stay put.
        Assert.All(Rooms, r => Assert.True(before[r] == gone ? after[r] != gone : after[r] == before[r]));
        Assert.Null(RoomShares.OwnerOf("100000", []));
    }
}
