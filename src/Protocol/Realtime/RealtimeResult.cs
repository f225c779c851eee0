namespace TeenPatti.Protocol;

/// <summary>
/// The one-byte results that the realtime service and its client report. The service sends 0, 1, 2, 4 and 8;
/// the client itself reports 5 (the service could not be reached or the link broke) and 9 (the link broke while
/// the session can still be recovered).
/// </summary>
public static class RealtimeResult
{
    public const byte Success = 0;
    public const byte AuthenticationError = 1;
    public const byte NotFound = 2;
    public const byte Moved = 3;
    public const byte BadRequest = 4;
    public const byte ConnectionError = 5;
    public const byte UnknownError = 6;
    public const byte SizeError = 7;
    public const byte Recovered = 8;
    public const byte ConnectionErrorRecoverable = 9;
}
