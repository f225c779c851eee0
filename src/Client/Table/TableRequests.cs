/// <summary>
/// The texts of every request the client sends to the table server, byte for byte. Each method takes the values
/// at the moment of the call (the local ID is the decimal text of the current user's ID; the stake is the
/// session's bet amount) and returns the text to post into the room; "TAG" is always first, the other keys in the
/// order the server expects. Stakes are general number texts, integers plain decimal digits, booleans "True" or
/// "False", all in the invariant number format.
/// <code>TableRequests.PackAmount("57", 20f)
/// // {"TAG":"BET_ACCEPTANCE", "ACCEPTANCE":"False", "PLAYER_ID":"57", "BET_AMOUNT":"20", "SIDE_SHOW_REQUEST":"False"}</code>
/// </summary>
public static class TableRequests
{
    /// <summary>"GAME_REQUEST": asks the server to seat the user (the connection controller's gameRequest).</summary>
    public static string GameRequest(string displayName, int image, string coins) =>
        Tag(TableTag.GameRequest)
            .Add("DISPLAY_NAME", displayName)
            .Add("PROFILE_PIC", NumberText.Integer(image))
            .Add("TOTAL_COINS", coins)
            .ToString();

    /// <summary>"CARD_SHOW_REQUEST": a blind player asks to see the cards (CardSeeRequest).</summary>
    public static string CardSeeRequest(string localId) => Tag(TableTag.CardShowRequest).Add("PLAYER_ID", localId).ToString();

    /// <summary>"BET_ACCEPTANCE" accepting with the stake, no side show (SendChaalAmount).</summary>
    public static string ChaalAmount(string localId, float stake) => BetAcceptance(true, localId, stake, false);

    /// <summary>"BET_ACCEPTANCE" accepting with the stake and "SIDE_SHOW_REQUEST" "True": show or side show (SendShowRequest).</summary>
    public static string ShowRequest(string localId, float stake) => BetAcceptance(true, localId, stake, true);

    /// <summary>"BET_ACCEPTANCE" declining: pack, carrying whatever stake was last held, 0 before any bet (SendPackAmount).</summary>
    public static string PackAmount(string localId, float stake) => BetAcceptance(false, localId, stake, false);

    /// <summary>
    /// "SIDE_SHOW_ACCEPTANCE": the local user's answer to a side-show question (SideShowAcceptance). The TO ID is the
    /// asked player (the local user), the FROM ID the asking player, as received in "SIDE_SHOW_FROM_ID".
    /// </summary>
    public static string SideShowAcceptance(string localId, string fromId, bool accept) =>
        Tag(TableTag.SideShowAcceptance)
            .Add("ACCEPTANCE", Boolean(accept))
            .Add("SIDE_SHOW_TO_ID", localId)
            .Add("SIDE_SHOW_FROM_ID", fromId)
            .ToString();

    /// <summary>"PLAYER_SEED": the local player's seed (hexadecimal) for the deck of the announced game.</summary>
    public static string PlayerSeed(string localId, string gameId, string seed) =>
        Tag(TableTag.PlayerSeed).Add("PLAYER_ID", localId).Add("GAME_ID", gameId).Add("SEED", seed).ToString();

    /// <summary>"GAME_REQUEST" with the display name only (joinGame).</summary>
    public static string JoinGame(string displayName) => Tag(TableTag.GameRequest).Add("DISPLAY_NAME", displayName).ToString();

    /// <summary>"START_GAME" (StartPrivateGame).</summary>
    public static string StartPrivateGame() => Tag(TableTag.StartGame).ToString();

    /// <summary>"PLAYER_LEFT_ROOM" (LeftRoom).</summary>
    public static string LeftRoom(string localId) => Tag(TableTag.PlayerLeftRoom).Add("PLAYER_ID", localId).ToString();

    /// <summary>"TIP" with "COIN" the tip as integer text (SendTip).</summary>
    public static string Tip(string localId, int tipAmount) =>
        Tag(TableTag.Tip).Add("PLAYER_ID", localId).Add("COIN", NumberText.Integer(tipAmount)).ToString();

    /// <summary>"STAND_UP" (SendStandUp).</summary>
    public static string StandUp(string localId) => Tag(TableTag.StandUp).Add("PLAYER_ID", localId).ToString();

    /// <summary>"MY_CARD" with the given value under "CARD_PLAYER_ARRAY", unchanged (sendCardInHand).</summary>
    public static string CardInHand(string localId, JNode card) =>
        Tag(TableTag.MyCard).Add("CARD_PLAYER_ARRAY", card).Add("PLAYER_ID", localId).ToString();

    /// <summary>"MY_PROFIT" (getMyProfitAndLoss).</summary>
    public static string MyProfitAndLoss(string localId) => Tag(TableTag.MyProfit).Add("PLAYER_ID", localId).ToString();

    /// <summary>"ADD_COIN" with "TOTAL_COINS" the coins as integer text (addCoinToGame).</summary>
    public static string AddCoinToGame(string localId, int coin) =>
        Tag(TableTag.AddCoin).Add("TOTAL_COINS", NumberText.Integer(coin)).Add("PLAYER_ID", localId).ToString();

    /// <summary>"VARIATION_TYPE" with "VARATION" the value as integer text (sendGameType).</summary>
    public static string GameType(string localId, int value) =>
        Tag(TableTag.VariationType).Add("PLAYER_ID", localId).Add("VARATION", NumberText.Integer(value)).ToString();

    private static string BetAcceptance(bool accept, string localId, float stake, bool sideShow) =>
        Tag(TableTag.BetAcceptance)
            .Add("ACCEPTANCE", Boolean(accept))
            .Add("PLAYER_ID", localId)
            .AddGeneral("BET_AMOUNT", stake)
            .Add("SIDE_SHOW_REQUEST", Boolean(sideShow))
            .ToString();

    private static string Boolean(bool value) => value ? "True" : "False";

    private static JMessageWriter Tag(string tag) => JMessageWriter.Begin("TAG", tag);
}
