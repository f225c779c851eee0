namespace TeenPatti.Engine;

/// <summary>What the game may ask of the device.</summary>
public interface IDeviceFacts
{
    PlatformKind Platform { get; }

    /// <summary>A unique id made once for this installation and kept.</summary>
    string DeviceId { get; }

    string AppVersion { get; }

    /// <summary>Whether the network looks reachable; cached, cheap to ask every step.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Buzzes the device where it can; nothing elsewhere.</summary>
    void Vibrate();
}
