/// <summary>What the player asked for when opening a table: a public one, a new private one, or joining one by code.</summary>
public enum PrivateTableKind
{
    Public = -1,
    Create = 1,
    JoinByCode = 2,
}
