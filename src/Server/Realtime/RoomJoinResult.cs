namespace TeenPatti.Server.Realtime;

/// <summary>How a request to sit in a room ended.</summary>
internal enum RoomJoinResult
{
    Joined,
    AlreadyThere,
    NotFound,
    Full,
    SittingElsewhere,
}
