/*
 * Feeds literal JSON texts to TableRequest.Read and pins which become a readable request and which
 * come back as null.
 */
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>What a posted request may look like: one small object with a "TAG"; everything else is refused.</summary>
public class TableRequestTests
{
    [Fact]
    public void Reads_texts_numbers_and_flags_as_texts_and_skips_nested_values()
    {
        // The raw string keeps the backslash, so the reader itself must turn the JSON escape into
        // é.
        var r = TableRequest.Read("""{"TAG":"BET","AMOUNT":40,"BLIND":true,"NOTE":"a\u00e9","LIST":[1,{"x":2}],"MORE":{"y":[3]}}""");

        Assert.NotNull(r);
        Assert.Equal("BET", r.Tag);
        Assert.Equal("40", r["AMOUNT"]);
        Assert.Equal("true", r["BLIND"]);
        Assert.True(r.Flag("BLIND"));
        Assert.Equal("aé", r["NOTE"]);
        Assert.Null(r["LIST"]);
        Assert.Null(r["MORE"]);
    }

    /// <summary>
    /// Each row breaks a rule: the nested row puts its 1 inside four arrays within the object, and
    /// the last row has sixteen fields besides the tag.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\"BET\"")]
    [InlineData("""{"AMOUNT":40}""")]
    [InlineData("""{"TAG":"BET"} {"TAG":"PACK"}""")]
    [InlineData("""{"TAG":"BET"}x""")]
    [InlineData("""{"TAG":"BET",}""")]
    [InlineData("""{"TAG":"BET","A":[[[[1]]]]}""")]
    [InlineData("""{"TAG":"BET","A":1,"B":2,"C":3,"D":4,"E":5,"F":6,"G":7,"H":8,"I":9,"J":10,"K":11,"L":12,"M":13,"N":14,"O":15,"P":16}""")]
    public void Refuses_anything_but_one_small_object_with_a_text_tag(string text) => Assert.Null(TableRequest.Read(text));

    /// <summary>
    /// The x's alone fill MaxLength, so the ten characters of JSON around them push the text over
    /// it.
    /// </summary>
    [Fact]
    public void Refuses_a_text_longer_than_the_limit() =>
        Assert.Null(TableRequest.Read("{\"TAG\":\"" + new string('x', TableRequest.MaxLength) + "\"}"));
}
