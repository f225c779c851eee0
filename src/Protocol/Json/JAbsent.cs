namespace TeenPatti.Protocol;

/// <summary>The absent value: what a lookup gives when nothing is stored there.</summary>
internal sealed class JAbsent : JNode
{
    public static readonly JAbsent Instance = new();

    private JAbsent()
    {
    }

    public override JNodeKind Kind => JNodeKind.Absent;
}
