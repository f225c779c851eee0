namespace TeenPatti.Server.Table;

/// <summary>A call waiting in the scheduler.</summary>
public interface IScheduledCall
{
    void Cancel();
}
