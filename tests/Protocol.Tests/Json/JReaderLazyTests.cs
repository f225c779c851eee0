/// <summary>
/// Holds JReader, which leaves inner containers unread until they are asked for, to the results of
/// reading everything at once. A table of odd inputs fixes the reading rules, and random texts are
/// compared with EagerReader for acceptance, refusal reason and written form. Further tests compare
/// the shortcuts that read a number or text by key or position with fetching the node first. Many
/// of them read the same text several times, because a node that was already looked at may take
/// another path than an untouched one.
/// </summary>
public class JReaderLazyTests
{
    private static JNode Read(string text)
    {
        // The refusal reason doubles as the assertion message, so an unexpected refusal explains
        // itself.
        Assert.True(JReader.TryRead(text, out var node, out var refusal), refusal);
        return node!;
    }

    /// <summary>
    /// Pairs of input and the form ToString writes. Numbers come back quoted because values are
    /// written as texts, so 2 becomes "2".
    /// </summary>
    public static TheoryData<string, string> Rules => new()
    {
        // a token before an inner container is dropped; one after it is stored under the empty key
        { "{\"A\":1{\"B\":2}}", "{\"A\":{\"B\":\"2\"}}" },
        { "{\"K\":[1]2}", "{\"K\":[ \"1\" ], \"\":\"2\"}" },
        // a later container under the same key replaces the earlier value in its place
        { "{\"A\":[1],\"C\":3,\"A\":{\"b\":2}}", "{\"A\":{\"b\":\"2\"}, \"C\":\"3\"}" },
        // a key inside an array is read and dropped
        { "[\"a\":\"b\",\"c\"]", "[ \"b\", \"c\" ]" },
        // brackets, quotation marks and commas inside texts are characters, not structure
        { "{\"A\":\"[{\\\"},\",\"B\":\"]}\"}", "{\"A\":\"[{\\\"},\", \"B\":\"]}\"}" },
        // an escaped backslash before the closing quotation mark, and escaped line breaks inside texts
        { "{\"A\":\"x\\\\\",\"B\":\"l1\\nl2\\\r\n\"}", "{\"A\":\"x\\\\\", \"B\":\"l1\\nl2\"}" },
        // a backslash outside quotation marks hides a bracket from the structure
        { "{\"A\":1\\],\"B\":2}", "{\"A\":\"1\", \"B\":\"2\"}" },
        // containers left open at the end keep what was complete
        { "{\"A\":[1,{\"B\":\"2\"", "{\"A\":[ \"1\", {} ]}" },
        { "{\"A\":[1,2],\"B\":{\"C\":[3", "{\"A\":[ \"1\", \"2\" ], \"B\":{\"C\":[ ]}}".Replace("[ ]", "[  ]") },
        // deep nesting and siblings after deep containers
        { "[[[[\"x\"]],[\"y\"]],\"z\"]", "[ [ [ [ \"x\" ] ], [ \"y\" ] ], \"z\" ]" },
        // empty containers and empty texts
        { "{\"A\":{},\"B\":[],\"C\":\"\",\"D\":[\"\",\"\"]}", "{\"A\":{}, \"B\":[  ], \"D\":[  ]}" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void InnerContainersReadByTheSameRules(string text, string expected) => Assert.Equal(expected, Read(text).ToString());

    [Theory]
    [InlineData("{\"A\":1} \"", "an unpaired quotation mark")]
    [InlineData("{\"A\":1} ]", "a closing bracket with nothing to close")]
    [InlineData("{\"A\":[1,{\"B\":\"2}]}", "an unpaired quotation mark")]
    [InlineData("{\"A\":\"x\\", "an unpaired quotation mark")]
    public void AFaultAnywhereRefusesTheWholeText(string text, string reason)
    {
        // Refusal gives no partial node, even where, as in the first two rows, a complete object
        // precedes the fault.
        Assert.False(JReader.TryRead(text, out var node, out var refusal));
        Assert.Null(node);
        Assert.Equal(reason, refusal);
    }

    [Fact]
    public void AFaultPastTheFirstContainerIsFoundBeforeAnythingIsUsed()
    {
        // One bracket more than the limit, placed after a complete object, so the depth check has
        // to cover the text beyond the first container.
        string deep = new string('[', JReader.MaxDepth + 1);
        Assert.False(JReader.TryRead("{\"A\":1}" + deep, out _, out var refusal));
        Assert.Contains("deeper than", refusal);
    }

    [Fact]
    public void NumbersAsTheServerSendsThemReadTyped()
    {
        var msg = Read("{\"TOTAL_COINS\":12345.50,\"BET_AMOUNT\":-10,\"E\":1e3,\"G\":\"1,250.5\",\"CARD_PLAYER_ARRAY\":[ 51 , -1,\"7\" ]}");
        Assert.Equal(12345.5f, msg["TOTAL_COINS"].AsFloat);
        // A value with a fraction has no integer reading; it gives null instead of being cut to
        // 12345.
        Assert.Null(msg["TOTAL_COINS"].AsInt);
        Assert.Equal(-10, msg["BET_AMOUNT"].AsInt);
        Assert.Equal(1000f, msg["E"].AsFloat);
        Assert.Equal(1250.5f, msg["G"].AsFloat);
        var cards = msg["CARD_PLAYER_ARRAY"];
        // A card that fails to read turns into int.MinValue, which matches none of the expected
        // values, so a failure cannot pass for a card. The quoted "7" must read like a bare
        // number.
        Assert.Equal([51, -1, 7], cards.Select(c => c.TryGetCard(out int i) ? i : int.MinValue));
    }

    [Fact]
    public void NodesKeptOrChangedAfterReadingStayWhole()
    {
        var msg = Read("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"57\",\"REAL_CARD\":[1,2,3]},{\"PLAYER_ID\":\"61\"}]}");
        var second = msg["ROOM_DATA"][1];       // taken before its siblings were ever looked at
        var cards = msg["ROOM_DATA"][0]["REAL_CARD"];
        Assert.Equal("61", second["PLAYER_ID"].Text);
        Assert.Equal(3, cards.Count);
        ((JObject)msg).Add("EXTRA", "x");        // a read object can still be added to; its read members come first
        Assert.Equal("{\"TAG\":\"ROOM_INFO\", \"ROOM_DATA\":[ {\"PLAYER_ID\":\"57\", \"REAL_CARD\":[ \"1\", \"2\", \"3\" ]}, {\"PLAYER_ID\":\"61\"} ], \"EXTRA\":\"x\"}", msg.ToString());
        // Fetched by a new lookup, yet the added element must show in cards, taken earlier: both
        // lookups have to lead to the same array contents.
        var array = (JArray)msg["ROOM_DATA"][0]["REAL_CARD"];
        array.Add("4");
        Assert.Equal(4, cards.Count);
    }

    [Fact]
    public void ReadsTheSameAsTheOnePassReaderOnRandomAndMutatedTexts()
    {
        string[] samples =
        [
            "{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"57\",\"DISPLAY_NAME\":\"R\\u00e9\\\"x\\\"\",\"CARD_PLAYER_ARRAY\":[1,2,3]},{}],\"M\":\"a,b]\"}",
            "[ {\"cards\":[1,[2,{\"k\":\"v\"}],3],\"player_name\":\"a\\\\b\"}, {}, \"t\" ] {\"after\":1}",
            "{\"A\":1\\x2,\"B\":\"\\t\\r\\n\",\"A\":{\"C\":[]},\"\":\"e\"}",
        ];
        const string alphabet = "{}[]\":,\\ \t\r\nuAB0123456789-.e\u00e9";
        var rng = new Random(20261224);
        for (int run = 0; run < 50_000; run++)
        {
            var chars = new List<char>(samples[rng.Next(samples.Length)]);
            // Every third run drops the sample and builds a text of 0 to 59 random characters; the
            // other runs make 1 to 5 edits to a nearly valid message, which reach deeper into the
            // reader.
            if (run % 3 == 0) chars.Clear();
            int edits = run % 3 == 0 ? rng.Next(0, 60) : rng.Next(1, 6);
            for (int e = 0; e < edits; e++)
            {
                int at = rng.Next(chars.Count + 1);
                // An emptied list has nothing to remove, so it gets an insertion.
                if (run % 3 == 0 || chars.Count == 0 || rng.Next(2) == 0) chars.Insert(at, alphabet[rng.Next(alphabet.Length)]);
                else if (at < chars.Count) chars.RemoveAt(at);
            }
            string text = new(chars.ToArray());
            bool expectedOk = EagerReader.TryRead(text, out var expected, out var expectedRefusal);
            bool ok = JReader.TryRead(text, out var node, out var refusal);
            Assert.True(expectedOk == ok, text);
            // Both reasons must match as well, so when a text has several faults the two readers
            // have to report the same one.
            Assert.Equal(expectedRefusal, refusal);
            // For a refused text both sides are null and compare equal.
            Assert.Equal(expected?.ToString(), node?.ToString());
        }
    }

    [Theory]
    [InlineData("\"990\"")]
    [InlineData("990")]
    [InlineData("\" -7 \"")]
    [InlineData("\"1,000.5\"")]
    [InlineData("\"1\\u0030\"")]
    [InlineData("1e3")]
    [InlineData("\"2147483648\"")]
    [InlineData("\"\"")]
    [InlineData("true")]
    [InlineData("[5]")]
    [InlineData("{\"N\":5}")]
    public void NumbersReadByKeyOrPositionAsTheirValuesRead(string value)
    {
        // The same value is placed under a key and as an array element. The empty text is dropped
        // in both places, so that row checks that a missing value reads alike by either route.
        var text = "{\"V\":" + value + ",\"A\":[" + value + "]}";
        // On fresh the value is asked for by key without fetching its node first; on looked the
        // node is fetched first.
        using var fresh = Read(text);
        using var looked = Read(text);
        var array = looked["A"];
        Assert.Equal(looked["V"].TryGetInt(out var i), fresh.TryGetInt("V", out var fi));
        Assert.Equal(i, fi);
        Assert.Equal(looked["V"].TryGetFloat(out var f), fresh.TryGetFloat("V", out var ff));
        Assert.Equal(f, ff);
        Assert.Equal(array[0].TryGetInt(out var e), fresh["A"].TryGetInt(0, out var fe));
        Assert.Equal(e, fe);
        // Asks by key again now that the node for V exists; the answer must not depend on that.
        Assert.Equal(looked.TryGetInt("V", out var again), looked["V"].TryGetInt(out i));
        Assert.Equal(i, again);
        Assert.False(fresh.TryGetInt("MISSING", out var missing));
        Assert.Equal(0, missing);
        // The array holds one element at most, so position 1 is past its end and must fail without
        // throwing.
        Assert.False(fresh["A"].TryGetInt(1, out _));
    }

    [Theory]
    [InlineData("\"Asha\"")]
    [InlineData("\"ROOM_INFO\"")]
    [InlineData("990")]
    [InlineData("\" spaced out \"")]
    [InlineData("\"tab\\there\"")]
    [InlineData("\"line\nbreak\"")]
    [InlineData("\"1\\u0030\"")]
    [InlineData("ab\"cd\"")]
    [InlineData("[5]")]
    [InlineData("{\"N\":5}")]
    public void TextsReadByKeyAsTheirValuesRead(string value)
    {
        var text = "{\"V\":" + value + "}";
        using var fresh = Read(text);
        using var looked = Read(text);
        // The node's text is the reference for every shortcut below, including rows where the
        // value is a container or mixes bare and quoted characters.
        var expected = looked["V"].Text;
        Assert.Equal(expected, fresh.TextOf("V"));
        Assert.Equal(expected, looked.TextOf("V"));
        Assert.Equal(expected, fresh["V"].Text);
        // A third reading, so that TextIs is the first thing asked of it; fresh has already been
        // through TextOf.
        using var unread = Read(text);
        Assert.True(unread.TextIs("V", expected));
        // One extra character must fail, which rules out a comparison that only checks the
        // beginning.
        Assert.False(unread.TextIs("V", expected + "x"));
        Assert.True(looked.TextIs("V", expected));
        Assert.Equal("", fresh.TextOf("MISSING"));
        // An absent key compares equal to the empty text, so TextIs with "" cannot tell whether
        // the key is there.
        Assert.True(fresh.TextIs("MISSING", ""));
        Assert.False(fresh.TextIs("MISSING", "x"));
    }

    [Fact]
    public void TextsReadByKeyFromBuiltObjectsInnerObjectsAndNodesWithoutKeys()
    {
        // A built object has no source text to read from, so the lookup must work on its added
        // members.
        Assert.Equal("v", new JObject().Add("K", "v").TextOf("K"));
        using var nested = Read("{\"O\":{\"N\":\"5\"}}");
        Assert.Equal("5", nested["O"].TextOf("N"));
        using var array = Read("[\"x\"]");
        // An array has no keys; asking by key gives the empty text and does not throw.
        Assert.Equal("", array.TextOf("K"));
    }

    [Fact]
    public void NumbersReadByKeyAreRefusedOnceTheTextIsDisposed()
    {
        var node = Read("{\"V\":\"5\"}");
        node.Dispose();
        // V was not read before the dispose. The shortcut must throw here, not return false as it
        // does for a missing key.
        Assert.Throws<ObjectDisposedException>(() => node.TryGetInt("V", out _));
    }
}
