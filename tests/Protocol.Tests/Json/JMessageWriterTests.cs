/// <summary>
/// Holds the text that JMessageWriter builds directly against what JWriter gives for the same
/// JObject, or against literal text where the exact spacing and quoting matter. The object tree
/// serves as the reference, so both writers must change together.
/// </summary>
public class JMessageWriterTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ tab \t cr \r lf \n bs \b ff \f end")]
    [InlineData("राज Zoë \u0001 control")]
    [InlineData("")]
    public void WritesWhatTheNodeWriterWritesForTheSameObject(string text)
    {
        // The sample text goes into a key as well as the values, so escaping is tested in both
        // places.
        var written = JMessageWriter.Begin("TAG", "X" + text).Add("K\"" + text, text).Add("LAST", "1").ToString();
        var node = new JObject().Add("TAG", "X" + text).Add("K\"" + text, text).Add("LAST", "1");
        Assert.Equal(JWriter.Write(node), written);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(12.5f)]
    [InlineData(-0f)]
    [InlineData(0.1f)]
    [InlineData(1e7f)]
    [InlineData(-333.333333f)]
    public void NumbersInPlaceMatchTheNumberText(float value)
    {
        var written = JMessageWriter.Begin("TAG", "T").AddGeneral("N", value).ToString();
        Assert.Equal("{\"TAG\":\"T\", \"N\":\"" + NumberText.General(value) + "\"}", written);
    }

    [Fact]
    public void ContainerValuesAndNestedWritersStaySeparate()
    {
        var inner = new JArray("1", "2");
        // Left unfinished while the next message is begun and completed, to show that the two do
        // not mix.
        var outer = JMessageWriter.Begin("TAG", "A");
        var other = JMessageWriter.Begin("TAG", "B").Add("ARRAY", inner).ToString();
        Assert.Equal("{\"TAG\":\"B\", \"ARRAY\":[ \"1\", \"2\" ]}", other);
        Assert.Equal("{\"TAG\":\"A\", \"K\":\"v\"}", outer.Add("K", "v").ToString());
        var long1 = new string('x', 10_000);
        Assert.Equal(JWriter.Write(new JObject().Add("TAG", long1)), JMessageWriter.Begin("TAG", long1).ToString());
        // A short message after one of 10,000 characters must carry nothing over from it.
        Assert.Equal("{\"TAG\":\"short\"}", JMessageWriter.Begin("TAG", "short").ToString());
    }
}
