/// <summary>
/// Checks that TryGetCards, which takes three integers straight from a key, agrees with looking the
/// key up as a node and reading positions 0, 1 and 2. Fixed odd values and randomly edited messages
/// both go through AssertSameAsTheNode, which reads the text twice and compares the result and the
/// three outputs. The node route serves as the reference, so no expected cards are written out by
/// hand.
/// </summary>
public class JReaderCardsTests
{
    [Theory]
    [InlineData("[52,52,52]")]
    [InlineData("[ -1 , -1 , -1 ]")]
    [InlineData("[\"7\",\"20\",\"33\"]")]
    [InlineData("[1,2,3,4]")]
    [InlineData("[1,2]")]
    [InlineData("[]")]
    [InlineData("[1,2,]")]
    [InlineData("[1,,2,3]")]
    [InlineData("[1,2,3 4]")]
    [InlineData("[1,x,3]")]
    [InlineData("[1,\"2\\u0033\",4]")]
    [InlineData("[1,[2],3]")]
    [InlineData("[\"\",1,2,3]")]
    [InlineData("[a:1,2,3]")]
    [InlineData("[1\\,2,3,4]")]
    [InlineData("[1\r\n,2,3]")]
    [InlineData("{\"a\":1,\"b\":2,\"c\":3}")]
    [InlineData("5")]
    [InlineData("[2147483648,1,2]")]
    [InlineData("[1,2,3")]
    public void CardsReadByKeyAsTheArrayReadsThem(string cards)
    {
        // Members on both sides show whether the read stays within the value; with "[1,2,3" the Z
        // member follows while the array is still open.
        var text = "{\"TAG\":\"T\",\"C\":" + cards + ",\"Z\":0}";
        AssertSameAsTheNode(text, "C");
    }

    [Fact]
    public void CardsReadByKeyAgreeWithTheNodeOnMutatedTexts()
    {
        string[] samples =
        [
            "{\"PLAYER_ID\":\"31\",\"REAL_CARD\":[52,52,52],\"CARD_PLAYER_ARRAY\":[ 4, \"17\" ,-1 ]}",
            "{\"REAL_CARD\":[1,2,3],\"REAL_CARD\":[4,5,6]}",
        ];
        const string alphabet = "{}[]\":,\\ \t\r\nu0123456789-";
        // The fixed seed repeats the same texts, so a failure can be reproduced.
        var rng = new Random(20270104);
        for (int run = 0; run < 20_000; run++)
        {
            var chars = new List<char>(samples[rng.Next(samples.Length)]);
            for (int e = rng.Next(0, 4); e > 0; e--)
            {
                int at = rng.Next(chars.Count + 1);
                // The position may equal the length: an insertion then appends, and a removal is
                // skipped.
                if (rng.Next(2) == 0) chars.Insert(at, alphabet[rng.Next(alphabet.Length)]);
                else if (at < chars.Count) chars.RemoveAt(at);
            }
            string text = new(chars.ToArray());
            // Edits often break the text; refused ones have no node to compare.
            if (!JReader.TryRead(text, out var probe) || probe is null) continue;
            probe.Dispose();
            AssertSameAsTheNode(text, "REAL_CARD");
            AssertSameAsTheNode(text, "CARD_PLAYER_ARRAY");
        }
    }

    private static void AssertSameAsTheNode(string text, string key)
    {
        Assert.True(JReader.TryRead(text, out var direct));
        Assert.True(JReader.TryRead(text, out var viaNode));
        using (direct)
        using (viaNode)
        {
            // An edited text can have a root that is not an object, which has no member to look
            // up.
            var node = viaNode!.IsObject ? viaNode[key] : JNode.Absent;
            // The single & runs all three reads even after a failure, so e1, e2 and e3 are all
            // set.
            bool expected = node.TryGetInt(0, out var e1) & node.TryGetInt(1, out var e2) & node.TryGetInt(2, out var e3);
            // TryGetCards is expected to stop at the first failure and leave later outputs 0. If
            // position 1 fails, the third must be 0 even where the node reads 3 there.
            int expectedSecond = node.TryGetInt(0, out _) ? e2 : 0;
            int expectedThird = node.TryGetInt(0, out _) && node.TryGetInt(1, out _) ? e3 : 0;
            bool got = direct!.TryGetCards(key, out var g1, out var g2, out var g3);
            Assert.True(expected == got, text);
            Assert.Equal((e1, expectedSecond, expectedThird), (g1, g2, g3));
            // and the same once the value was looked at as a node
            _ = direct[key].Count;
            Assert.Equal(got, direct.TryGetCards(key, out var a1, out var a2, out var a3));
            Assert.Equal((g1, g2, g3), (a1, a2, a3));
        }
    }
}
