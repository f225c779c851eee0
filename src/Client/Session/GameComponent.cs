/// <summary>A component of the game: reaches the session, pop-ups, sound and the rest through its client's context.</summary>
public abstract class GameComponent : Component
{
    /// <summary>The context of the client whose engine this component lives on.</summary>
    public GameContext Context => GameContext.Of(Engine);
}
