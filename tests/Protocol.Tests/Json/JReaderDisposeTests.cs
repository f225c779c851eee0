/// <summary>
/// Pins down what disposing a read text does to nodes taken from it. Containers must throw
/// afterwards, while text values already taken out stay readable, even once another text has been
/// read. Disposing an inner node or a hand-built object has no such effect. The last test reads and
/// disposes many texts in a row and compares them with EagerReader, to show that nothing carries
/// over from one text to the next.
/// </summary>
public class JReaderDisposeTests
{
    private const string RoomInfo =
        "{\"TAG\":\"ROOM_INFO\",\"ROOM_MESSAGE\":\"Welcome, Zoë\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"57\",\"REAL_CARD\":[1,2,3]},{\"PLAYER_ID\":\"61\"}]}";

    private static JNode Read(string text)
    {
        Assert.True(JReader.TryRead(text, out var node, out var refusal), refusal);
        return node!;
    }

    [Theory]
    [InlineData("root by key")]
    [InlineData("root count")]
    [InlineData("root written")]
    [InlineData("inner taken before")]
    [InlineData("inner keys")]
    [InlineData("root added to")]
    public void EveryContainerOfADisposedTextFailsLoudly(string use)
    {
        var root = Read(RoomInfo);
        // Taken before the dispose, because indexing the root afterwards would itself throw.
        var inner = root["ROOM_DATA"][1];
        root.Dispose();
        // The use runs inside the lambda so its exception reaches the assertion; ToList forces the
        // keys to be enumerated, in case nothing is read until then.
        Assert.Throws<ObjectDisposedException>(() => use switch
        {
            "root by key" => root["TAG"],
            "root count" => root.Count,
            "root written" => root.ToString(),
            "inner taken before" => inner["PLAYER_ID"],
            "inner keys" => inner.Keys.ToList(),
            _ => ((JObject)root).Add("X", "y"),
        });
    }

    [Fact]
    public void TextsTakenOutStayValidAndTheNextTextReadsWhole()
    {
        var first = Read(RoomInfo);
        // These two are text values while kept is an object, and the assertions below treat the
        // two kinds differently after the dispose.
        var message = first["ROOM_MESSAGE"];
        var id = first["ROOM_DATA"][0]["PLAYER_ID"];
        var kept = first["ROOM_DATA"][1];
        first.Dispose();
        first.Dispose(); // a second dispose changes nothing

        // Read before the old values are checked, so storage shared between texts would show up as
        // wrong content.
        using var second = Read("{\"TAG\":\"CARDS_INFO\",\"CARD_DATA\":[{\"PLAYER_ID\":\"31\",\"REAL_CARD\":[52,52,52]}]}");
        Assert.Equal("Welcome, Zoë", message.Text);
        Assert.Equal("57", id.Text);
        Assert.Throws<ObjectDisposedException>(() => kept["PLAYER_ID"]); // never the next text's seat
        Assert.Equal("{\"TAG\":\"CARDS_INFO\", \"CARD_DATA\":[ {\"PLAYER_ID\":\"31\", \"REAL_CARD\":[ \"52\", \"52\", \"52\" ]} ]}", second.ToString());
    }

    [Fact]
    public void DisposingAnInnerOrBuiltNodeLeavesItsTextReadable()
    {
        var root = Read(RoomInfo);
        // Only disposing the root ends the text; after these two calls its inner nodes must still
        // answer.
        root["ROOM_DATA"].Dispose();
        root["ROOM_DATA"][0].Dispose();
        Assert.Equal("61", root["ROOM_DATA"][1]["PLAYER_ID"].Text);
        var built = new JObject().Add("TAG", "GAME_REQUEST");
        built.Dispose();
        Assert.Equal("{\"TAG\":\"GAME_REQUEST\"}", built.ToString());
    }

    [Fact]
    public void TextsReadOneAfterAnotherWithDisposeReadAsWhenKept()
    {
        // nested texts of growing and shrinking size, so the reused index grows and is cleared between them
        var rng = new Random(20261223);
        for (int run = 0; run < 2000; run++)
        {
            var sb = new System.Text.StringBuilder("{\"TAG\":\"T").Append(run).Append("\",\"D\":[");
            // 0 to 39 seats, so a long text is often followed by a short one and leftovers would
            // be noticed.
            int seats = rng.Next(0, 40);
            for (int s = 0; s < seats; s++)
                sb.Append(s > 0 ? "," : "").Append("{\"P\":\"").Append(rng.Next(1000)).Append("\",\"C\":[").Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append("]}");
            string text = sb.Append("]}").ToString();
            string expected = EagerReader.TryRead(text, out var eager, out _) ? eager!.ToString() : "";
            // Disposed at the end of each pass, before the next text is read.
            using var node = Read(text);
            // With no seats, index 0 finds nothing and the rest of the chain must pass through
            // without throwing.
            if (run % 2 == 0) _ = node["D"][seats / 2]["C"][1].Text; // part used before the whole
            Assert.Equal(expected, node.ToString());
        }
    }
}
