/// <summary>A component of the game: reaches the session, pop-ups, sound and the rest through its client's context.</summary>
public abstract class GameComponent : Component
{
    private GameContext? _context;

    /// <summary>The context of the client whose engine this component lives on (looked up once, it never changes).</summary>
    public GameContext Context => _context ??= GameContext.Of(Engine);
}
