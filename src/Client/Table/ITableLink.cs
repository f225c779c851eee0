/// <summary>
/// The table screen's way out to the table server and back to the lobby: the request operations of the connection
/// controller that the seats, the betting controls and the table controller call. The connection controller of the
/// table screen registers itself as the engine's instance (<c>Engine.ClaimInstance&lt;ITableLink&gt;(this)</c>);
/// tests register a recorder. Without one the taps go nowhere.
/// </summary>
public interface ITableLink
{
    /// <summary>"CARD_SHOW_REQUEST": the local blind player asks to see the cards.</summary>
    void CardSeeRequest();

    /// <summary>"BET_ACCEPTANCE" accepting with the session's bet amount, no side show.</summary>
    void SendChaalAmount();

    /// <summary>"BET_ACCEPTANCE" declining (pack).</summary>
    void SendPackAmount();

    /// <summary>"BET_ACCEPTANCE" accepting with "SIDE_SHOW_REQUEST" "True" (show or side show).</summary>
    void SendShowRequest();

    /// <summary>"SIDE_SHOW_ACCEPTANCE": the answer to the player <paramref name="to"/> who asked for a side show.</summary>
    void SideShowAcceptance(string to, bool accept);

    /// <summary>"PLAYER_SEED": the local player's seed for the deck of the game <paramref name="gameId"/>.</summary>
    void SendSeed(string gameId, string seed) { }

    /// <summary>"STAND_UP": sit out from the next hand (at once between games).</summary>
    void StandUp() { }

    /// <summary>"GAME_REQUEST" while seated: "I'm back" after a sit-out request, or sit back in after standing up.</summary>
    void SitIn() { }

    /// <summary>Leaves the table for type 101 (disconnect, then the main lobby); other types are ignored.</summary>
    void LeaveTable(int type);

    /// <summary>Asks the player to confirm leaving the table (the quit pop-up).</summary>
    void LeaveGame();
}
