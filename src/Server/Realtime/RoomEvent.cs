namespace TeenPatti.Server.Realtime;

/// <summary>What a room message means to the nodes that hear it.</summary>
internal enum RoomEvent
{
    /// <summary>A frame for the room's subscribers.</summary>
    Frame,

    /// <summary>The room was created: the table server's node subscribes it and hands it "roomAdded".</summary>
    Added,

    /// <summary>The room is gone: its subscribers get "roomRemoved" and hear it no more.</summary>
    Removed,
}
