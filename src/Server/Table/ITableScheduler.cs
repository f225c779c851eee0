namespace TeenPatti.Server.Table;

/// <summary>Runs a call after a delay on the table server's loop (tests drive it with a manual clock).</summary>
public interface ITableScheduler
{
    IScheduledCall After(TimeSpan delay, Action action);
}
