namespace TeenPatti.Server.Realtime;

/// <summary>What a realtime node of a cluster shares with the others, all in one Redis: rooms, room messages, sessions.</summary>
internal sealed record ClusterLink(string Node, IRoomRegistry Rooms, RedisRoomBus Bus, RedisSessionStore Sessions);
