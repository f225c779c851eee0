namespace TeenPatti.Desktop.App;


/// <summary>The screens the app shows, registered on an engine, and the first one to load.</summary>
public static class ScreenSet
{
    public static void RegisterAll(GameEngine engine) => GameScreens.RegisterAll(engine);

    public static void Start(GameEngine engine) => GameScreens.Start(engine);
}
