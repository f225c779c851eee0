namespace TeenPatti.Protocol;

/// <summary>
/// One member of a container: its key (objects only), and either its value or, while it is not decoded yet, where it
/// lies in the text it was read from (<see cref="Start"/> negative, as ~open, for an inner container).
/// </summary>
internal struct JSlot
{
    public string? Key { get; set; }
    public JNode? Value { get; set; }
    public int Start { get; set; }
    public int End { get; set; }

    public JSlot(string? key, JNode value)
    {
        Key = key;
        Value = value;
    }

    public JSlot(string? key, int start, int end)
    {
        Key = key;
        Start = start;
        End = end;
    }
}
