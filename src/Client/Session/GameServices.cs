/// <summary>The platform services of the game: what the engine reaches, plus the game's own settings.</summary>
public sealed class GameServices : PlatformServices
{
    public required GameSettings Settings { get; init; }
}
