/*
 * Holds the strings that tell one table message from another, as compile-time constants, so a
 * switch can use them as case labels. The compiler copies each value into the assemblies that use
 * it, so after a string changes every dependent project needs a rebuild, or sender and receiver
 * stop matching. C# string equality is case-sensitive, so a tag matches only letter for letter.
 */
namespace TeenPatti.Protocol;

/// <summary>
/// The "TAG" of every table message: what the table server posts to a room, then what players post to the table.
/// </summary>
public static class TableTag
{
    public const string RoomInfo = "ROOM_INFO";
    public const string StartNewGame = "START_NEW_GAME";
    public const string CollectBootAmount = "COLLECT_BOOT_AMOUNT";
    public const string CardsInfo = "CARDS_INFO";
    public const string JokerCards = "JOKER_CARDS";
    public const string RoomBetting = "ROOM_BETTING";
    public const string PlayerResponded = "PLAYER_RESPONDED";
    /// <summary>
    /// Differs from "PLAYER_STATUS", the name under which the PlayerStatus integer is announced, so
    /// the two strings can't stand in for each other.
    /// </summary>
    public const string PlayerStatusChange = "PLAYER_STATUS_CHANGE";
    public const string CardSeen = "CARD_SEEN";
    public const string PotLimitReached = "POT_LIMIT_REACHED";
    public const string SideShowTransfer = "SIDE_SHOW_TRANSFER";
    public const string PlayerDeclinedSideShow = "PLAYER_DECLINED_SIDE_SHOW";
    public const string SideShowCardShow = "SIDE_SHOW_CARD_SHOW";
    public const string PlayerAskedForShow = "PLAYER_ASKED_FOR_SHOW";
    public const string WinnerPlayer = "WINNER_PLAYER";
    public const string DrawMatch = "DRAW_MATCH";
    public const string DeckReveal = "DECK_REVEAL";

    // requests a player posts
    public const string AddCoin = "ADD_COIN";
    public const string BetAcceptance = "BET_ACCEPTANCE";
    public const string CardShowRequest = "CARD_SHOW_REQUEST";
    public const string GameRequest = "GAME_REQUEST";
    public const string MyCard = "MY_CARD";
    public const string MyProfit = "MY_PROFIT";
    public const string PlayerSeed = "PLAYER_SEED";
    /// <summary>
    /// Worded like an announcement, yet grouped with the requests: a player posts it to the table.
    /// </summary>
    public const string PlayerLeftRoom = "PLAYER_LEFT_ROOM";
    public const string SideShowAcceptance = "SIDE_SHOW_ACCEPTANCE";
    public const string StandUp = "STAND_UP";
    public const string StartGame = "START_GAME";
    public const string Tip = "TIP";
    public const string VariationType = "VARIATION_TYPE";
}
