namespace TeenPatti.Server.Realtime;

/// <summary>A session whose link dropped, as any node can recover it: who, its allowance and the room it sits in.</summary>
internal sealed record DroppedSession(int Id, string User, int AllowanceSeconds, string? Room);
