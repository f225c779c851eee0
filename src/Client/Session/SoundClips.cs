/// <summary>Names of the sound clips the client plays; the drawing and sound backend resolves them.</summary>
public static class SoundClips
{
    public const string Chip = "Sound/Chip";
    public const string Winner = "Sound/Winner";
    public const string Card = "Sound/Card";
    public const string Show = "Sound/Show";

    /// <summary>The local player's turn has come; <see cref="Warning"/>: its last seconds.</summary>
    public const string Turn = "Sound/Turn";
    public const string Warning = "Sound/Warning";

    /// <summary>The looping background music of the lobby screens.</summary>
    public const string Music = "Music/Background";

    public static readonly string[] All = [Chip, Winner, Card, Show, Turn, Warning, Music];
}
