namespace TeenPatti.Server.Table;

public sealed partial class TableGame
{
    /// <summary>
    /// Whether <paramref name="viewer"/> may see <paramref name="seat"/>'s hand now: the owner after seeing, a
    /// side-show partner after the side show was accepted, everybody for the players of a show.
    /// </summary>
    public bool MaySee(string viewer, TableSeat seat) =>
        seat.Hand is not null
        && ((seat.Id == viewer && seat.SawCards) || seat.Viewers.Contains(viewer) || (_revealAll && seat.InShowdown));

    /// <summary>Everybody in the room gets the seat list, each with the hands that member may see.</summary>
    private void SendRoomInfoToAll(string message)
    {
        foreach (var member in Recipients(null)) SendRoomInfoTo(member, message);
    }

    private void SendRoomInfoTo(string member, string message) =>
        _transport.SendTo([member], RoomInfo(member, message, Options.NameLimit));

    /// <summary>The seat list as <paramref name="viewer"/> may see it; names are shortened until it fits one chat text.</summary>
    public string RoomInfo(string viewer, string message, int nameLimit)
    {
        var m = new TableMessage(TableTag.RoomInfo).Text("ROOM_MESSAGE", message);
        var w = m.Writer;
        w.WriteStartArray("ROOM_DATA");
        foreach (var s in Seats)
        {
            w.WriteStartObject();
            w.WriteString("PLAYER_ID", s.Id);
            w.WriteString("DISPLAY_NAME", s.Name.Length <= nameLimit ? s.Name : s.Name[..nameLimit]);
            w.WriteNumber("TABLE_POS", s.Position);
            w.WriteNumber("PLAYER_STATUS", (int)s.Status);
            var visible = MaySee(viewer, s);
            TableMessage.WriteCards(w, "CARD_PLAYER_ARRAY", s.Hand is null ? NoCards : visible ? s.Shown! : BackCards);
            TableMessage.WriteCards(w, "REAL_CARD", s.Hand is null ? NoCards : visible ? s.Hand : BackCards);
            if (s.Id == viewer) w.WriteNumber("TOTAL_COINS", s.Coins);
            w.WriteNumber("PROFILE_PIC", s.Image);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var text = m.Finish();
        return text.Length <= TableRequest.MaxLength || nameLimit <= 4 ? text : RoomInfo(viewer, "", nameLimit / 2);
    }

    private static string StatusChange(TableSeat seat, string message) =>
        new TableMessage(TableTag.PlayerStatusChange)
            .Text("ROOM_MESSAGE", message)
            .Text("PLAYER_ID", seat.Id)
            .Number("PLAYER_STATUS", (int)seat.Status)
            .Finish();
}
