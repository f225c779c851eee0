using System.Reflection;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Sprites by name. Names painted at start-up resolve to their art; a name the client lists in its sprite-name
/// constants but that has no art of its own gets a neutral badge; any other name resolves to nothing and the
/// renderer draws the tint rectangle instead. A picture may be held back and made into a texture only when it is
/// first drawn, so a screen holds the textures it shows and no more.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Texture2D?>> _held = new(StringComparer.Ordinal);
    private readonly List<IDisposable> _owned = [];
    private readonly HashSet<string> _listed;
    private readonly Func<string, Sprite?> _fallback;

    public SpriteAtlas(Func<string, Sprite?> fallback, IEnumerable<string>? listedNames = null)
    {
        _fallback = fallback;
        _listed = new HashSet<string>(listedNames ?? ListedSpriteNames(), StringComparer.Ordinal);
    }

    public IReadOnlyCollection<string> Names => [.. _sprites.Keys, .. _held.Keys];

    public int Count => _sprites.Count + _held.Count;

    /// <summary>Pictures held back that no frame has drawn yet.</summary>
    public int HeldCount => _held.Count;

    public void Add(string name, Sprite sprite)
    {
        _held.Remove(name);
        _sprites[name] = sprite;
    }

    /// <summary>Keeps a render target alive for a sprite drawn into it; it is released with the atlas.</summary>
    public void AddTarget(string name, RenderTexture2D target)
    {
        _held.Remove(name);
        if (_targets.TryGetValue(name, out var old)) Raylib.UnloadRenderTexture(old);
        _targets[name] = target;
        _sprites[name] = new Sprite(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height));
    }

    /// <summary>Keeps a texture (drawn whole, top row first) as a sprite; it is released with the atlas.</summary>
    public void AddTexture(string name, Texture2D texture)
    {
        _held.Remove(name);
        if (_textures.TryGetValue(name, out var old)) Raylib.UnloadTexture(old);
        _textures[name] = texture;
        _sprites[name] = new Sprite(texture, new Rectangle(0, 0, texture.Width, texture.Height));
    }

    /// <summary>
    /// A picture made into a texture (drawn whole, top row first) by <paramref name="make"/> the first time it is
    /// resolved; when that fails, the name resolves as if it had no art.
    /// </summary>
    public void AddHeld(string name, Func<Texture2D?> make)
    {
        _sprites.Remove(name);
        _held[name] = make;
    }

    /// <summary>Something the held pictures are made from (an open file); released with the atlas.</summary>
    public void Own(IDisposable resource) => _owned.Add(resource);

    /// <summary>The pictures this atlas owns (render targets and textures), read back as pixels, top row first.</summary>
    public List<(string Name, Image Image)> ReadOwned()
    {
        var list = new List<(string, Image)>();
        foreach (var (name, rt) in _targets)
        {
            var image = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFlipVertical(ref image);
            list.Add((name, image));
        }
        foreach (var (name, texture) in _textures) list.Add((name, Raylib.LoadImageFromTexture(texture)));
        return list;
    }

    public bool Has(string name) => _sprites.ContainsKey(name) || _held.ContainsKey(name);

    public Sprite? Resolve(string? name)
    {
        if (name is null) return null;
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_held.Remove(name, out var make) && make() is { } texture)
        {
            AddTexture(name, texture);
            return _sprites[name];
        }
        if (!_listed.Contains(name)) return null;
        var made = _fallback(name);
        if (made is { } m) _sprites[name] = m;
        else _listed.Remove(name);
        return made;
    }

    /// <summary>
    /// Every string constant of the client's sprite-name lists: the class SpriteNames and any other static class
    /// whose name ends in "Sprites" (for example the lobby's list).
    /// </summary>
    public static IEnumerable<string> ListedSpriteNames() =>
        typeof(SpriteNames).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: true, IsSealed: true } && (t.Name == "SpriteNames" || t.Name.EndsWith("Sprites", StringComparison.Ordinal)))
            .SelectMany(NamesIn)
            .Where(n => n.Length > 0 && !n.EndsWith('/'))
            .Distinct(StringComparer.Ordinal);

    private static IEnumerable<string> NamesIn(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.FieldType == typeof(string) && f.GetValue(null) is string s) yield return s;
            else if (f.GetValue(null) is IEnumerable<string> many) foreach (var m in many) yield return m;
        }
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (p.GetValue(null) is IEnumerable<string> many && p.PropertyType != typeof(string))
                foreach (var m in many) yield return m;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _sprites.Clear();
        _held.Clear();
        foreach (var o in _owned) o.Dispose();
        _owned.Clear();
    }
}
