/// <summary>
/// Pins the exact JSON text that the TableRequests builders produce for the table's messages.
/// Requests pairs each builder's output with its expected literal and one theory compares the
/// pairs, while a separate fact covers display names with characters that need care. Whole strings
/// are compared, so key order, the space after each comma, the quotes around numbers and the
/// spelling of keys such as VARATION all count.
/// </summary>
public class TableRequestsTests
{
    /// <summary>
    /// The builders run when xUnit reads this property, so one that throws stops the whole data set
    /// and not just its own row. The three bet builders share one message and differ in two flags:
    /// a pack sends ACCEPTANCE False, a chaal True, and a show request True with SIDE_SHOW_REQUEST
    /// True as well. Amounts carry no needless fraction: 20f gives 20 and 12.5f gives 12.5.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { TableRequests.PackAmount("57", 20f),
          "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"False\", \"PLAYER_ID\":\"57\", \"BET_AMOUNT\":\"20\", \"SIDE_SHOW_REQUEST\":\"False\"}" },
        { TableRequests.ChaalAmount("57", 20f),
          "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"PLAYER_ID\":\"57\", \"BET_AMOUNT\":\"20\", \"SIDE_SHOW_REQUEST\":\"False\"}" },
        { TableRequests.ShowRequest("57", 20f),
          "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"PLAYER_ID\":\"57\", \"BET_AMOUNT\":\"20\", \"SIDE_SHOW_REQUEST\":\"True\"}" },
        { TableRequests.ChaalAmount("57", 12.5f),
          "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"PLAYER_ID\":\"57\", \"BET_AMOUNT\":\"12.5\", \"SIDE_SHOW_REQUEST\":\"False\"}" },
        { TableRequests.PackAmount("57", 0f),
          "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"False\", \"PLAYER_ID\":\"57\", \"BET_AMOUNT\":\"0\", \"SIDE_SHOW_REQUEST\":\"False\"}" },
        { TableRequests.GameRequest("Ravi", 3, "2500"),
          "{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"Ravi\", \"PROFILE_PIC\":\"3\", \"TOTAL_COINS\":\"2500\"}" },
        { TableRequests.CardSeeRequest("57"), "{\"TAG\":\"CARD_SHOW_REQUEST\", \"PLAYER_ID\":\"57\"}" },
        { TableRequests.SideShowAcceptance("57", "61", true),
          "{\"TAG\":\"SIDE_SHOW_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"SIDE_SHOW_TO_ID\":\"57\", \"SIDE_SHOW_FROM_ID\":\"61\"}" },
        { TableRequests.SideShowAcceptance("57", "61", false),
          "{\"TAG\":\"SIDE_SHOW_ACCEPTANCE\", \"ACCEPTANCE\":\"False\", \"SIDE_SHOW_TO_ID\":\"57\", \"SIDE_SHOW_FROM_ID\":\"61\"}" },
        { TableRequests.JoinGame("Ravi"), "{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"Ravi\"}" },
        { TableRequests.StartPrivateGame(), "{\"TAG\":\"START_GAME\"}" },
        { TableRequests.LeftRoom("57"), "{\"TAG\":\"PLAYER_LEFT_ROOM\", \"PLAYER_ID\":\"57\"}" },
        { TableRequests.Tip("57", 0), "{\"TAG\":\"TIP\", \"PLAYER_ID\":\"57\", \"COIN\":\"0\"}" },
        { TableRequests.StandUp("57"), "{\"TAG\":\"STAND_UP\", \"PLAYER_ID\":\"57\"}" },
        { TableRequests.CardInHand("57", new JArray("4", "17", "-1")),
          "{\"TAG\":\"MY_CARD\", \"CARD_PLAYER_ARRAY\":[ \"4\", \"17\", \"-1\" ], \"PLAYER_ID\":\"57\"}" },
        { TableRequests.MyProfitAndLoss("57"), "{\"TAG\":\"MY_PROFIT\", \"PLAYER_ID\":\"57\"}" },
        { TableRequests.AddCoinToGame("57", -150), "{\"TAG\":\"ADD_COIN\", \"TOTAL_COINS\":\"-150\", \"PLAYER_ID\":\"57\"}" },
        { TableRequests.GameType("57", 7), "{\"TAG\":\"VARIATION_TYPE\", \"PLAYER_ID\":\"57\", \"VARATION\":\"7\"}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EveryRequestIsWrittenByteForByte(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void NamesAreEscapedOnlyWhereTheWireFormSays()
    {
        // Without a backslash before the quote, the JSON string would end after the a.
        Assert.Equal("{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"a\\\"b\\\\c\", \"PROFILE_PIC\":\"0\", \"TOTAL_COINS\":\"1\"}",
            TableRequests.GameRequest("a\"b\\c", 0, "1"));
        Assert.Equal("{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"राज Zoë\"}", TableRequests.JoinGame("राज Zoë"));
    }
}
