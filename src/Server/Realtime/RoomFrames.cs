using System.Globalization;
using System.Text;

namespace TeenPatti.Server.Realtime;

/// <summary>Room messages carry the room's message number in front ("{number}|..."), so a recovery can tell kept from heard.</summary>
internal static class RoomFrames
{
    public static (long Sequence, byte[] Body) Parse(byte[] numbered)
    {
        var bar = Array.IndexOf(numbered, (byte)'|');
        if (bar <= 0 || !long.TryParse(Encoding.ASCII.GetString(numbered, 0, bar), NumberStyles.None, CultureInfo.InvariantCulture, out var seq))
            return (0, numbered);
        return (seq, numbered[(bar + 1)..]);
    }
}
