namespace TeenPatti.Desktop.App;

using Engine = TeenPatti.Engine.Engine;

/// <summary>The screens the app shows, registered on an engine, and the first one to load.</summary>
public static class ScreenSet
{
    public static void RegisterAll(Engine engine) => GameScreens.RegisterAll(engine);

    public static void Start(Engine engine) => GameScreens.Start(engine);
}
