namespace TeenPatti.Protocol;

/// <summary>
/// Texts that occur in nearly every table message (keys, tags, small numbers, card indexes, flags). The reader
/// shares one immutable text node for each instead of allocating a new one per message. Read-only after start-up.
/// </summary>
internal static class KnownTexts
{
    private static readonly string[] Words =
    [
        "TAG", "ROOM_MESSAGE", "ROOM_DATA", "PLAYER_ID", "DISPLAY_NAME", "TABLE_POS", "PLAYER_STATUS",
        "CARD_PLAYER_ARRAY", "REAL_CARD", "TOTAL_COINS", "CARD_DATA", "PREVIOUS_PLAYER_STATUS", "BET_AMOUNT",
        "TOTAL_ACTIVE_PLAYERS", "TOTAL_BET_AMOUNT", "BOOT_AMOUNT", "BET_COIN", "VALUE", "SIDE_SHOW_TO_ID",
        "SIDE_SHOW_FROM_ID", "WINNER_ID", "DEAL", "PLAYERS", "cards", "player_name", "prize", "orignal_cards",
        "ACCEPTANCE", "SIDE_SHOW_REQUEST", "PROFILE_PIC", "COIN", "VARATION",
        "ROOM_INFO", "START_NEW_GAME", "COLLECT_BOOT_AMOUNT", "CARDS_INFO", "JOKER_CARDS", "ROOM_BETTING",
        "PLAYER_RESPONDED", "PLAYER_STATUS_CHANGE", "CARD_SEEN", "POT_LIMIT_REACHED", "PLAYER_ASKED_FOR_SHOW",
        "SIDE_SHOW_TRANSFER", "PLAYER_DECLINED_SIDE_SHOW", "SIDE_SHOW_CARD_SHOW", "WINNER_PLAYER", "DRAW_MATCH",
        "GAME_REQUEST", "BET_ACCEPTANCE", "CARD_SHOW_REQUEST", "SIDE_SHOW_ACCEPTANCE",
        "True", "False", "true", "false", "null", "status", "OK", "data", "message",
    ];

    private static readonly Dictionary<string, JText> Table = Build();

    /// <summary>Lookup by characters, so a known text costs no allocation.</summary>
    public static readonly Dictionary<string, JText>.AlternateLookup<ReadOnlySpan<char>> Lookup =
        Table.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Longest text kept here; longer tokens are never looked up.</summary>
    public const int MaxLength = 26;

    // Most tokens of a message are known texts: a direct look at one slot (chosen by the length and the first, second
    // and last characters) finds most of them without hashing every character; the rest go through the dictionary.
    private const int SlotBits = 11;
    private static readonly JText?[] Slots = BuildSlots();

    // Slots that more than one known text falls in: only a text of one of these needs the dictionary, since every
    // other known text sits in its own slot (an empty slot or another text there means the span is not known).
    private static readonly bool[] Shared = BuildShared();

    /// <summary>The shared node for <paramref name="span"/>, when it is a known text.</summary>
    public static bool TryFind(ReadOnlySpan<char> span, out JText known)
    {
        known = null!;
        if (span.Length == 0 || span.Length > MaxLength) return false;
        int at = SlotOf(span);
        var slot = Slots[at];
        if (slot is not null && span.SequenceEqual(slot.Text))
        {
            known = slot;
            return true;
        }
        return Shared[at] && Lookup.TryGetValue(span, out known!);
    }

    private static int SlotOf(ReadOnlySpan<char> span) =>
        ((span[0] * 961 + (span.Length > 1 ? span[1] : 0) * 31 + span[^1]) * 7 + span.Length * 101) & ((1 << SlotBits) - 1);

    private static JText?[] BuildSlots()
    {
        var slots = new JText?[1 << SlotBits];
        foreach (var text in Table.Values)
        {
            int at = SlotOf(text.Text);
            slots[at] ??= text;
        }
        return slots;
    }

    private static bool[] BuildShared()
    {
        var shared = new bool[1 << SlotBits];
        foreach (var text in Table.Values)
        {
            int at = SlotOf(text.Text);
            if (!ReferenceEquals(Slots[at], text)) shared[at] = true;
        }
        return shared;
    }

    private static Dictionary<string, JText> Build()
    {
        var table = new Dictionary<string, JText>(StringComparer.Ordinal);
        foreach (var w in Words) table[w] = new JText(w);
        for (int n = -1; n <= 200; n++)
        {
            string s = NumberText.Integer(n);
            table[s] = new JText(s);
        }
        return table;
    }
}
