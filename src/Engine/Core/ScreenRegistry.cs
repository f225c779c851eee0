namespace TeenPatti.Engine;

/// <summary>Screens by name, each with the code that builds its layout and components.</summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<string, Action<GameEngine>> _screens = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _screens.Keys;

    public void Register(string name, Action<GameEngine> build) => _screens[name] = build;

    public bool Has(string name) => _screens.ContainsKey(name);

    public Action<GameEngine> Get(string name) =>
        _screens.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"no screen named '{name}'");
}
