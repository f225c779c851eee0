/// <summary>Whether the table's link has started connecting; keeps a second connection from starting.</summary>
public enum LinkPhase
{
    None = 0,
    ConnectionStart = 1,
}
