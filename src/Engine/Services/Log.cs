namespace TeenPatti.Engine;

/// <summary>The debug log of the engine being driven. Never pass passwords or tokens.</summary>
public static class Log
{
    public static void Debug(string line)
    {
        Engine? e;
        try { e = Engine.Current; }
        catch (InvalidOperationException) { return; }
        e.Services.Log.Write(line);
    }
}
