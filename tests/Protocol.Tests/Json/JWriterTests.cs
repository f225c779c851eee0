/// <summary>
/// Pins the exact text that JText, JObject and JArray give from ToString: the escapes, the spacing
/// inside containers and the order of keys. One such text is then read back through JReader to show
/// that writer and reader agree.
/// </summary>
public class JWriterTests
{
    [Theory]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("l\nc\rt\tb\bf\f", "\"l\\nc\\rt\\tb\\bf\\f\"")]
    [InlineData("bell\u0007nul\u0000esc\u001b", "\"bell\u0007nul\u0000esc\u001b\"")] // other control characters unchanged
    [InlineData("Zoë ₹ 😀 /", "\"Zoë ₹ 😀 /\"")] // no \u escapes, no escaped slash
    [InlineData("", "\"\"")]
    public void TextsAreEscapedWithTheSevenEscapesOnly(string text, string expected) =>
        Assert.Equal(expected, new JText(text).ToString());

    [Fact]
    public void KeysAreEscapedAndContainersHaveTheirFixedSpacing()
    {
        var msg = new JObject()
            .Add("k\"1", "v")
            .Add("list", new JArray("1", new JArray(), new JObject()))
            .Add("rec", new JObject().Add("a", "1").Add("b", "2"));
        // An empty array has two spaces between its brackets, while an empty object has none.
        Assert.Equal("{\"k\\\"1\":\"v\", \"list\":[ \"1\", [  ], {} ], \"rec\":{\"a\":\"1\", \"b\":\"2\"}}", msg.ToString());
    }

    [Fact]
    public void AReAddedKeyKeepsItsFirstPosition()
    {
        var msg = new JObject().Add("A", "1").Add("B", "2").Add("A", "3");
        // The indexer adds a missing key at the end, just as Add does.
        msg["C"] = "4";
        Assert.Equal("{\"A\":\"3\", \"B\":\"2\", \"C\":\"4\"}", msg.ToString());
    }

    [Fact]
    public void WhatIsWrittenReadsBackTheSame()
    {
        var msg = new JObject().Add("TAG", "X").Add("NAME", "q\"\\\t\b\fé\u0001")
            .Add("ARR", new JArray("1", new JObject().Add("k", "v")));
        Assert.True(JReader.TryRead(msg.ToString(), out var back));
        Assert.Equal(msg.ToString(), back!.ToString());
        // Checks the decoded value itself, since equal texts alone could hide an escape that both
        // directions treat wrongly.
        Assert.Equal("q\"\\\t\b\fé\u0001", back["NAME"].Text);
    }
}
