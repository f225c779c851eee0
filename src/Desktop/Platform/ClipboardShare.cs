using Raylib_cs;

namespace TeenPatti.Desktop.Platform;

/// <summary>The desktop's share facility: no share sheet; copying puts the text on the window's clipboard.</summary>
public sealed class ClipboardShare : IShareFacility
{
    private const int MaxText = 4096;

    /// <summary>The last text copied (also kept when there is no window, for the autopilot and tests).</summary>
    public string? LastCopied { get; private set; }

    public bool ShareText(string subject, string text) => false;

    public void CopyToClipboard(string text)
    {
        if (text.Length > MaxText) text = text[..MaxText];
        LastCopied = text;
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
