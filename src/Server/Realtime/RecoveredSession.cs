namespace TeenPatti.Server.Realtime;

/// <summary>A dropped session taken for recovery: what it had, and the room frames kept for it with their numbers.</summary>
internal sealed record RecoveredSession(int AllowanceSeconds, string? Room, int Lost, long RoomSequence,
    IReadOnlyList<(long Sequence, byte[] Frame)> Frames);
