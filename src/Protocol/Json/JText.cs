namespace TeenPatti.Protocol;

/// <summary>A scalar value kept as its text. Immutable, so the reader may share instances between messages.</summary>
public sealed class JText : JNode
{
    private readonly string _text;

    public JText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
    }

    public override JNodeKind Kind => JNodeKind.Text;
    public override string Text => _text;
}
