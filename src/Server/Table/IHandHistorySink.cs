namespace TeenPatti.Server.Table;

/// <summary>Where a table's recorder hands each finished game; called on the table loop, so it must not block.</summary>
public interface IHandHistorySink
{
    void Add(FinishedGame game);
}
