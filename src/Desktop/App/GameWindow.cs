using System.Diagnostics;
using Raylib_cs;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.App;


/// <summary>
/// The native window with what drawing needs: the fonts, the art painted at start-up and the widget renderer.
/// Draws the engine's tree into the window (letterboxed) or into an off-screen image.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private GameWindow(FontBook fonts, SpriteAtlas atlas, TimeSpan fontTime, TimeSpan artTime)
    {
        FontTime = fontTime;
        Fonts = fonts;
        Atlas = atlas;
        Renderer = new WidgetRenderer(fonts, atlas);
        Composer = new FrameComposer(Renderer);
        _present = PartialPresent.ForCurrentWindow();
        ArtTime = artTime;
    }

    /// <summary>Longest time a picture stays on the window without being drawn again (in case the window system lost it).</summary>
    private const double Refresh = 2.0;

    private readonly PartialPresent? _present;
    private int? _lastSignature;
    private bool _wasFocused;
    private double _lastDrawn;

    public FontBook Fonts { get; }
    public SpriteAtlas Atlas { get; }
    public WidgetRenderer Renderer { get; }

    /// <summary>Keeps the shown picture and draws again only what changed in it.</summary>
    public FrameComposer Composer { get; }

    /// <summary>Time taken to make the fonts ready (each size is rasterised when first used).</summary>
    public TimeSpan FontTime { get; }

    /// <summary>Time taken to paint the art.</summary>
    public TimeSpan ArtTime { get; }

    public CanvasView View => CanvasView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Whether a window can be opened here (a display is named); false means tests skip.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Opens the window and makes what drawing needs. With <paramref name="artCacheFolder"/> the art comes from the
    /// cache there (read while the window opens) or is painted and cached; without it the art is always painted.
    /// </summary>
    public static GameWindow Open(int width, int height, bool fullscreen, bool hidden, LogLevel level, int targetFps = 60,
        string? artCacheFolder = null)
    {
        // Raylib does not survive a window it could not open, so ask first.
        if (!DisplayAvailable()) throw new InvalidOperationException("no display to open the window on");
        var fontsStarted = Stopwatch.StartNew();
        // Read once: the cache key hashes the same bytes the fonts are rasterised from.
        var fontFiles = FontBook.Files();
        ArtCache? cache = null;
        Task<CachedArt?>? cached = null;
        if (artCacheFolder is not null)
        {
            cached = Task.Run(() =>
            {
                cache = new ArtCache(artCacheFolder, ArtCache.KeyFor(DesktopApp.Version, [fontFiles.Regular, fontFiles.Bold]));
                return cache.TryOpen();
            });
        }
        // The glyph warnings of the sizes rasterised ahead are not worth showing; the chosen level applies after them.
        var wanted = level == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var fonts = FontBook.Load(fontFiles);
        var fontTime = fontsStarted.Elapsed;
        fonts.Ahead.ContinueWith(_ => Raylib.SetTraceLogLevel(wanted), TaskScheduler.Default);
        // No multisampling: every edge that needs smoothing is in the art, painted supersampled, and a
        // multisampled window costs several times the fill of every frame with a software renderer.
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Teen Patti");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (targetFps > 0) Raylib.SetTargetFPS(targetFps);
        if (fullscreen && !hidden) Raylib.ToggleBorderlessWindowed();
        var sw = Stopwatch.StartNew();
        // The painted pictures (tens of MB) are given back once the cache holds them, not only when the first
        // screen settles, which may come before the write ends.
        var atlas = ArtPainter.Load(fonts, cache, cached?.GetAwaiter().GetResult(), out var fromCache, StartupMemory.Release);
        // the sizes the painting drew with say nothing of what the screens need
        fonts.ForgetUse();
        SetIcon(atlas);
        return new GameWindow(fonts, atlas, fontTime, sw.Elapsed) { ArtFromCache = fromCache };
    }

    /// <summary>Whether the art came from the cache on disk rather than being painted.</summary>
    public bool ArtFromCache { get; private init; }

    /// <summary>The chip as the window's icon.</summary>
    private static void SetIcon(SpriteAtlas atlas)
    {
        if (atlas.Resolve("Chip") is not { } chip) return;
        var icon = Raylib.LoadImageFromTexture(chip.Texture);
        if (chip.Source.Height < 0) Raylib.ImageFlipVertical(ref icon);
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Draws a frame when the picture would differ from the one shown (or <paramref name="force"/>, or the window
    /// changed size); otherwise only reads the window's input, and the shown picture stays. True when it drew.
    /// </summary>
    public bool DrawFrameIfChanged(GameEngine engine, bool force, Action? afterDraw = null)
    {
        var now = Raylib.GetTime();
        var signature = FrameSignature.Of(engine, View, now);
        // A window brought back to the front may have lost what it showed: it is shown whole again.
        var focused = Raylib.IsWindowFocused();
        var regained = focused && !_wasFocused;
        _wasFocused = focused;
        if (!force && signature == _lastSignature && !Raylib.IsWindowResized() && now - _lastDrawn < Refresh)
        {
            if (regained && _present is { } present && _lastSignature is not null) ShowWhole(present);
            Raylib.PollInputEvents();
            return false;
        }
        // A frame drawn for the refresh shows the whole picture again, in case the window system lost it.
        DrawFrame(engine, afterDraw, now, showWhole: regained || now - _lastDrawn >= Refresh);
        _lastSignature = signature;
        _lastDrawn = now;
        return true;
    }

    /// <summary>One frame in the window; <paramref name="afterDraw"/> runs before the frame is shown (screenshots).</summary>
    public void DrawFrame(GameEngine engine, Action? afterDraw = null) => DrawFrame(engine, afterDraw, Raylib.GetTime(), showWhole: false);

    /// <summary>Whether frames are drawn in place in the back buffer and only their changed parts shown.</summary>
    public bool DrawsInPlace => _present is not null;

    private void DrawFrame(GameEngine engine, Action? afterDraw, double clock, bool showWhole)
    {
        Renderer.BlinkClock = clock;
        Raylib.BeginDrawing();
        if (_present is not { } present)
        {
            Composer.Compose(engine, View);
            afterDraw?.Invoke();
            Raylib.EndDrawing();
            return;
        }
        var view = View;
        Composer.Compose(engine, view, inPlace: true);
        afterDraw?.Invoke();
        Rlgl.DrawRenderBatchActive();
        // No swap: the back buffer keeps the whole picture for the next frame to draw into.
        if (showWhole || Composer.Changed is not { } changed) ShowWhole(present);
        else foreach (var r in changed) present.Show(r, view.WindowHeight);
        Raylib.PollInputEvents();
    }

    private static void ShowWhole(PartialPresent present)
    {
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        present.Show(new PixelRect(0, 0, w, h), h);
    }

    /// <summary>One frame with a single line of text in the middle (while the app gets ready).</summary>
    public void DrawNotice(string text)
    {
        var view = View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Colors.Hex("#0B1F17"));
        var size = 36 * view.Scale;
        var m = Fonts.Measure(text, size, true);
        Fonts.Draw(text, new System.Numerics.Vector2((view.WindowWidth - m.X) / 2, (view.WindowHeight - m.Y) / 2), size, true, Colors.Hex("#F3D98B"), 1);
        Raylib.EndDrawing();
        // The swap leaves the back buffer undefined: the next frame is drawn whole.
        Composer.Invalidate();
        _lastSignature = null;
    }

    /// <summary>Draws the tree into an off-screen target of the given size and reads the pixels back (top row first).</summary>
    public Image DrawOffscreen(GameEngine engine, int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(rt);
        Renderer.Draw(engine, CanvasView.Fit(width, height));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The target's alpha says nothing about the picture (the canvas is opaque); drop it.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Raylib.UnloadRenderTexture(rt);
        return image;
    }

    public void Dispose()
    {
        Composer.Dispose();
        Atlas.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
