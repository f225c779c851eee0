/// <summary>Preference keys the table screen reads and writes.</summary>
public static class TableKeys
{
    /// <summary>The local player's "TABLE_POS" from the last "ROOM_INFO" that held the own record.</summary>
    public const string MyPosition = "MY_POSITION";

    public const string Vibration = "VIBRATION";
}
