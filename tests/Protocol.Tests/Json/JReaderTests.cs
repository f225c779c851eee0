public class JReaderTests
{
    private static JNode Read(string text)
    {
        Assert.True(JReader.TryRead(text, out var node, out var refusal), refusal);
        Assert.NotNull(node);
        return node!;
    }

    [Fact]
    public void ASeatRecordMessageReadsWithTypedValues()
    {
        var msg = Read("{\"TAG\":\"ROOM_INFO\",\"ROOM_MESSAGE\":\"Welcome\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"57\",\"TABLE_POS\":3," +
                       "\"PLAYER_STATUS\":\"2\",\"CARD_PLAYER_ARRAY\":[ 4, 17, -1 ],\"TOTAL_COINS\":\"1,250.5\"}]}");
        Assert.Equal("ROOM_INFO", msg["TAG"].Text);
        var seat = msg["ROOM_DATA"][0];
        Assert.True(seat.IsObject);
        Assert.Equal(1, msg["ROOM_DATA"].Count);
        Assert.True(seat["TABLE_POS"].TryGetInt(out int pos) && pos == 3);
        Assert.True(seat["PLAYER_STATUS"].TryGetStatus(out int status) && status == 2);
        Assert.True(seat["CARD_PLAYER_ARRAY"][2].TryGetCard(out int card) && card == -1);
        Assert.Equal(1250.5f, seat["TOTAL_COINS"].AsFloat);
        Assert.Equal(["4", "17", "-1"], seat["CARD_PLAYER_ARRAY"].Select(c => c.Text));
        Assert.Equal(["PLAYER_ID", "TABLE_POS", "PLAYER_STATUS", "CARD_PLAYER_ARRAY", "TOTAL_COINS"], seat.Keys);
    }

    [Fact]
    public void AbsentValuesChainAndReadAsEmptyTextOrNoNumber()
    {
        var msg = Read("{\"TAG\":\"X\",\"A\":[1],\"E\":\"\"}");
        JNode[] absent = [msg["NOPE"], msg["A"][1], msg["TAG"]["K"], msg["TAG"][0], msg["NOPE"][3]["K"], msg["E"], msg["tag"]];
        foreach (var v in absent)
        {
            Assert.True(v.IsAbsent);
            Assert.Equal("", v.Text);
            Assert.False(v.TryGetInt(out _));
            Assert.False(v.TryGetFloat(out _));
            Assert.Null(v.AsInt);
            Assert.Empty(v);
        }
        Assert.False(msg.Has("E"));
        Assert.True(msg.Has("TAG"));
        Assert.False(msg["A"].TryGetInt(out _)); // a container is no number
        Assert.Equal("", msg["A"].Text);
    }

    public static TheoryData<string, string> Rules => new()
    {
        // CR and LF are dropped everywhere, inside quotation marks too; escaped ones are kept
        { "{\r\n\"TAG\"\r:\n\"A\r\nB\",\"E\":\"x\\ny\"}", "{\"TAG\":\"AB\", \"E\":\"x\\ny\"}" },
        // empty strings are not stored
        { "{\"A\":\"\",\"B\":\"1\",\"C\":\"\"}", "{\"B\":\"1\"}" },
        { "[\"\", 1, \"\"]", "[ \"1\" ]" },
        // unquoted tokens are stored as their text
        { "{\"N\":150,\"Q\":\"150\",\"T\":true,\"Z\":null,\"F\":-1.5e3}", "{\"N\":\"150\", \"Q\":\"150\", \"T\":\"true\", \"Z\":\"null\", \"F\":\"-1.5e3\"}" },
        // the later of two equal keys wins, in the first one's position
        { "{\"A\":\"1\",\"B\":\"2\",\"A\":\"3\"}", "{\"A\":\"3\", \"B\":\"2\"}" },
        // spaces and tabs outside quotation marks are skipped, inside kept, with brackets and commas
        { "{ \"K\" :\t\"a b,{}[]:\" , \"L\" : 1 2 }", "{\"K\":\"a b,{}[]:\", \"L\":\"12\"}" },
        // escapes inside quotation marks
        { "{\"E\":\"\\t\\r\\b\\f\\u0041\\u00e9\\/\\q\\\"\\\\\"}", "{\"E\":\"\\t\\r\\b\\fAé/q\\\"\\\\\"}" },
        { "{\"U\":\"\\u12\",\"V\":\"\\uZZZZ\"}", "{\"U\":\"u12\", \"V\":\"uZZZZ\"}" },
        // a backslash outside quotation marks drops itself and the next character
        { "{\"A\":1\\x2}", "{\"A\":\"12\"}" },
        // nested containers, and any closer closes the innermost container
        { "{\"R\":[{\"a\":[1,[2]]},{}],\"S\":{\"t\":\"u\"}}", "{\"R\":[ {\"a\":[ \"1\", [ \"2\" ] ]}, {} ], \"S\":{\"t\":\"u\"}}" },
        { "{\"A\":[1,2}", "{\"A\":[ \"1\", \"2\" ]}" },
        // the result is the first outermost container; text around it is ignored
        { "junk {\"A\":\"1\"} {\"B\":\"2\"}", "{\"A\":\"1\"}" },
        // a token left open when the text ends is not stored
        { "{\"A\":\"1\",\"B\":\"2\"", "{\"A\":\"1\"}" },
        // a value without a key in an object is stored under the empty key
        { "{\"A\":\"1\",\"x\"}", "{\"A\":\"1\", \"\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheReadingRules(string text, string expected) => Assert.Equal(expected, Read(text).ToString());

    [Theory]
    [InlineData("{\"A\":\"1}", "an unpaired quotation mark")]
    [InlineData("{\"A\":\"1\\\"}", "an unpaired quotation mark")]
    [InlineData("{\"A\":\"1\"}}", "a closing bracket with nothing to close")]
    [InlineData("]", "a closing bracket with nothing to close")]
    [InlineData("\"", "an unpaired quotation mark")]
    public void BrokenTextsAreRefusedWhole(string text, string reason)
    {
        Assert.False(JReader.TryRead(text, out var node, out var refusal));
        Assert.Null(node);
        Assert.Equal(reason, refusal);
        Assert.True(JReader.ReadOrAbsent(text).IsAbsent);
    }

    [Fact]
    public void OversizedAndTooDeepTextsAreRefused()
    {
        Assert.False(JReader.TryRead("{\"A\":\"" + new string('x', JReader.MaxLength) + "\"}", out _, out var r1));
        Assert.Contains("longer than", r1);
        Assert.True(JReader.TryRead(new string('[', JReader.MaxDepth), out _));
        Assert.False(JReader.TryRead(new string('[', JReader.MaxDepth + 1), out _, out var r2));
        Assert.Contains("deeper than", r2);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("hello")]
    [InlineData("\"TAG\":\"ROOM_INFO\"")]
    [InlineData("150")]
    public void ATextWithoutAContainerGivesNothing(string? text)
    {
        Assert.True(JReader.TryRead(text, out var node));
        Assert.Null(node);
        Assert.True(JReader.ReadOrAbsent(text).IsAbsent);
    }

    [Fact]
    public void QuotedAndUnquotedNumbersReadTheSame()
    {
        var a = Read("{\"TAG\":\"PLAYER_STATUS_CHANGE\",\"PLAYER_ID\":57,\"PLAYER_STATUS\":3}");
        var b = Read("{\"TAG\":\"PLAYER_STATUS_CHANGE\",\"PLAYER_ID\":\"57\",\"PLAYER_STATUS\":\"3\"}");
        Assert.Equal(a.ToString(), b.ToString());
        Assert.Equal("57", a["PLAYER_ID"].Text);
        Assert.Equal(3, a["PLAYER_STATUS"].AsInt);
    }

    [Fact]
    public void LargeObjectsKeepOrderAndReplaceDuplicates()
    {
        var text = "{" + string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"K{i}\":{i}")) + ",\"K3\":\"x\"}";
        var obj = Read(text);
        Assert.Equal(40, obj.Count);
        Assert.Equal("x", obj["K3"].Text);
        Assert.Equal("39", obj["K39"].Text);
        Assert.Equal("x", obj[3].Text);
        Assert.Equal("K39", obj.Keys.Last());
    }
}
