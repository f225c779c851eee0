/// <summary>
/// Feeds JReader.TryRead 100,000 generated texts and checks that each call ends in one of three
/// ways: a refusal with a reason and no node, success with a null node, or success with an object
/// or array that can be written. Even runs build a text from nothing and odd runs damage a sample.
/// An exception from the reader is not caught, so it fails the test.
/// </summary>
public class JReaderRobustnessTests
{
    private static readonly string[] Samples =
    [
        "{\"TAG\":\"ROOM_INFO\", \"ROOM_MESSAGE\":\"Welcome\", \"ROOM_DATA\":[ {\"PLAYER_ID\":\"57\", \"TABLE_POS\":\"2\", \"CARD_PLAYER_ARRAY\":[ 1, 2, 3 ]} ]}",
        "{\"TAG\":\"PLAYER_RESPONDED\",\"PLAYER_ID\":61,\"BET_AMOUNT\":20,\"ROOM_MESSAGE\":\"Ravi \\\"chaal\\\" \\u20b9 20\"}",
        "[ {\"cards\":[1,2,3],\"player_name\":\"a\\\\b\"}, {} ]",
    ];

    private const string Alphabet = "{}[]\":,\\ \t\r\nuabTAG0123456789-.e\u00e9\u0001";

    [Fact]
    public void RandomAndMutatedTextsGiveANodeOrARefusalNeverAnotherException()
    {
        // The fixed seed makes a failure repeatable, but both helpers draw from this one
        // generator, so an added or reordered draw changes the later texts.
        var rng = new Random(20261223);
        int nodes = 0, refusals = 0, nothing = 0;
        for (int run = 0; run < 100_000; run++)
        {
            string text = run % 2 == 0 ? Random(rng) : Mutate(rng, Samples[rng.Next(Samples.Length)]);
            bool ok = JReader.TryRead(text, out var node, out var refusal);
            if (!ok)
            {
                Assert.Null(node);
                Assert.False(string.IsNullOrEmpty(refusal));
                refusals++;
                continue;
            }
            if (node is null)
            {
                nothing++;
                continue;
            }
            Assert.True(node.IsObject || node.IsArray);
            _ = node.ToString(); // every node read can be written
            nodes++;
        }
        // Without these minimum counts the test could pass while nearly all texts took the same
        // branch.
        Assert.True(nodes > 1000 && refusals > 1000 && nothing > 100, $"{nodes} nodes, {refusals} refusals, {nothing} empty");
    }

    private static string Random(Random rng)
    {
        var chars = new char[rng.Next(0, 80)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = rng.Next(10) == 0 ? (char)rng.Next(0, 0x10000) : Alphabet[rng.Next(Alphabet.Length)];
        return new string(chars);
    }

    private static string Mutate(Random rng, string sample)
    {
        var chars = new List<char>(sample);
        int edits = rng.Next(1, 6);
        // The count is checked because a truncation at index 0 empties the list, and a later
        // removal or replacement would then throw.
        for (int e = 0; e < edits && chars.Count > 0; e++)
        {
            int at = rng.Next(chars.Count);
            switch (rng.Next(4))
            {
                case 0: chars.RemoveAt(at); break;
                case 1: chars.Insert(at, Alphabet[rng.Next(Alphabet.Length)]); break;
                case 2: chars[at] = Alphabet[rng.Next(Alphabet.Length)]; break;
                default: chars.RemoveRange(at, chars.Count - at); break;
            }
        }
        return new string(chars.ToArray());
    }
}
