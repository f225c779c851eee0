/// <summary>Sharing of invitation texts.</summary>
public static class Sharing
{
    /// <summary>Hands <paramref name="message"/> to the share sheet with the subject "Share"; only on Android.</summary>
    public static void ShareText(string message)
    {
        var services = Engine.Current.Services;
        if (services.Device.Platform != PlatformKind.Android) return;
        services.Share.ShareText("Share", message);
    }
}
