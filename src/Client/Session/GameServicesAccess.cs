/// <summary>
/// Lets game code read its settings from the engine's services, which the game always builds as
/// <see cref="GameServices"/>.
/// </summary>
public static class GameServicesAccess
{
    extension(PlatformServices services)
    {
        public GameSettings Settings => ((GameServices)services).Settings;

        public bool ServicesStarting => ((GameServices)services).ServicesStarting;
    }

}
