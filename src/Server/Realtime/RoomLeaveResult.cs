namespace TeenPatti.Server.Realtime;

/// <summary>How leaving a room ended: the room may have gone with its last member.</summary>
internal enum RoomLeaveResult
{
    NotThere,
    Left,
    LeftAndRemoved,
}
