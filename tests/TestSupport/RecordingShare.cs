/// <summary>A share facility that remembers what was shared and copied.</summary>
public sealed class RecordingShare : IShareFacility
{
    public bool HasShareSheet { get; set; }
    public List<(string Subject, string Text)> Shared { get; } = new();
    public List<string> Copied { get; } = new();

    public bool ShareText(string subject, string text)
    {
        if (!HasShareSheet) return false;
        Shared.Add((subject, text));
        return true;
    }

    public void CopyToClipboard(string text) => Copied.Add(text);
}
