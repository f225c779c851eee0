namespace TeenPatti.Desktop.Platform;

/// <summary>The sounds the game makes.</summary>
public enum SoundClip
{
    Chip,
    Card,
    Show,
    Winner,
    Turn,
    Warning,
    Music,
}
