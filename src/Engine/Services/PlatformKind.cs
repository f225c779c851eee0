namespace TeenPatti.Engine;

/// <summary>The kind of device the game runs on.</summary>
public enum PlatformKind
{
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
    Other,
}
