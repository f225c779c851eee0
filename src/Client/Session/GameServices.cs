/// <summary>The platform services of the game: what the engine reaches, plus the game's own settings.</summary>
public sealed class GameServices : PlatformServices
{
    private GameSettings _settings = new();
    private bool _servicesStarting;

    public required GameSettings Settings { get => _settings; init => _settings = value; }

    /// <summary>
    /// True while the host is still starting the services the settings point to (the first screens show
    /// meanwhile); account requests made then wait for them instead of failing.
    /// </summary>
    public bool ServicesStarting { get => _servicesStarting; init => _servicesStarting = value; }

    /// <summary>The services are up: from now on the settings name their addresses and requests go out.</summary>
    public void ServicesStarted(GameSettings settings)
    {
        _settings = settings;
        _servicesStarting = false;
    }
}
