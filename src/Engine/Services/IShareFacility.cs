namespace TeenPatti.Engine;

/// <summary>Hands text to the platform: a share sheet where there is one, the clipboard on a desktop.</summary>
public interface IShareFacility
{
    /// <summary>Offers text to other apps (the share sheet); false where the platform has none.</summary>
    bool ShareText(string subject, string text);

    /// <summary>Puts text on the clipboard.</summary>
    void CopyToClipboard(string text);
}
