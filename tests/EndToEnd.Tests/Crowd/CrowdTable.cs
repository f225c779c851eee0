using System.Globalization;

/// <summary>
/// One planned table of the crowd: its room properties (a catalogue stake), whether it is private, and the room id
/// once its host has created the room (members join by that id, as friends join a private table by its code).
/// </summary>
public sealed class CrowdTable
{
    private string? _roomId;

    public CrowdTable(int index, bool isPrivate, int boot, int variation)
    {
        Index = index;
        IsPrivate = isPrivate;
        Boot = boot;
        MaxBet = boot * 64;
        MaxBlindBet = boot * 8;
        PotLimit = boot * 1024;
        MaxBlind = 4;
        Variation = variation;
    }

    public int Index { get; }
    public bool IsPrivate { get; }
    public int Boot { get; }
    public int MaxBet { get; }
    public int MaxBlindBet { get; }
    public int PotLimit { get; }
    public int MaxBlind { get; }
    public int Variation { get; }

    /// <summary>The room id once created; read from every pump thread.</summary>
    public string? RoomId
    {
        get => Volatile.Read(ref _roomId);
        set => Volatile.Write(ref _roomId, value);
    }

    /// <summary>The room property map the client link builds for these settings.</summary>
    public IReadOnlyDictionary<string, string> Properties()
    {
        var p = new Dictionary<string, string>
        {
            ["GAME_TYPE"] = "1",
            ["BOOT_AMOUNT"] = Text(Boot),
            ["PORT_LIMIT"] = Text(PotLimit),
            ["MAX_BET_AMOUNT"] = Text(MaxBet),
            ["MAX_BLIND_BET_AMOUNT"] = Text(MaxBlindBet),
            ["VARIATION_TYPE"] = Text(Variation),
            ["MAX_BLIND"] = Text(MaxBlind),
        };
        if (IsPrivate) p["CHALLENGE"] = "1";
        return p;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
