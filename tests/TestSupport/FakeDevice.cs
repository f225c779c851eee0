/// <summary>A device whose facts a test sets; counts vibrations.</summary>
public sealed class FakeDevice : IDeviceFacts
{
    public PlatformKind Platform { get; set; } = PlatformKind.Linux;
    public string DeviceId { get; set; } = "test-device-0001";
    public string AppVersion { get; set; } = "1.0";
    public bool IsNetworkReachable { get; set; } = true;
    public int Vibrations { get; private set; }

    public void Vibrate() => Vibrations++;
}
