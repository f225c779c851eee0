using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Keeps the last frame's picture in an off-screen target and, for the next frame, draws again only the pixels
/// that can differ: those of every item that appeared, went or changed since (its old and new place). What did not
/// change is not drawn again; the target is then copied to the window. A new window size, a reordering of items
/// or a change over most of the canvas draws the whole frame.
/// </summary>
public sealed class FrameComposer : IDisposable
{
    /// <summary>Share of the canvas above which one whole redraw is cheaper than many parts.</summary>
    private const double WholeShare = 0.6;

    private readonly WidgetRenderer _renderer;
    private readonly DirtyRegion _dirty = new();
    private readonly Dictionary<(Component, DrawKind), int> _shownAt = [];
    private List<DrawItem> _shown = [];
    private List<DrawItem> _next = [];
    private RenderTexture2D _target;
    private CanvasView? _view;

    public FrameComposer(WidgetRenderer renderer) => _renderer = renderer;

    /// <summary>Pixels drawn again in the last frame (the whole window when it was drawn whole).</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>
    /// Brings the kept picture up to date with the engine's tree and copies it to the current target (call between
    /// BeginDrawing and EndDrawing).
    /// </summary>
    public void Compose(GameEngine engine, CanvasView view)
    {
        _renderer.Collect(engine, view, _next);
        if (_view != view || _target.Id == 0) Resize(view);
        var whole = _view is null || !FindChanges(view);
        Raylib.BeginTextureMode(_target);
        if (whole)
        {
            _renderer.DrawAll(_next, view);
            PixelsRedrawn = (long)view.WindowWidth * view.WindowHeight;
        }
        else
        {
            foreach (var r in _dirty.Rects) _renderer.DrawRegion(_next, view, r);
            PixelsRedrawn = _dirty.Area;
        }
        Raylib.EndTextureMode();
        _view = view;
        (_shown, _next) = (_next, _shown);
        CopyToWindow(view);
    }

    /// <summary>Forgets the kept picture, so the next frame is drawn whole.</summary>
    public void Invalidate() => _view = null;

    /// <summary>
    /// Fills the dirty region with the changes from the shown items to the next; false when the frame must be drawn
    /// whole (items drawn in another order, or changes over most of the canvas).
    /// </summary>
    private bool FindChanges(CanvasView view)
    {
        var canvas = WidgetRenderer.CanvasPixels(view);
        _dirty.Reset(canvas);
        _shownAt.Clear();
        for (var i = 0; i < _shown.Count; i++) _shownAt[(_shown[i].Component, _shown[i].Kind)] = i;
        var matched = new bool[_shown.Count];
        var lastMatched = -1;
        foreach (var item in _next)
        {
            if (!_shownAt.TryGetValue((item.Component, item.Kind), out var j))
            {
                _dirty.Add(item.Pixels);
                continue;
            }
            // Items that stay must keep their order, or overlaps would compose differently.
            if (j < lastMatched) return false;
            lastMatched = j;
            matched[j] = true;
            var old = _shown[j];
            if (old.SameAs(item)) continue;
            _dirty.Add(old.Pixels);
            _dirty.Add(item.Pixels);
        }
        for (var j = 0; j < _shown.Count; j++)
            if (!matched[j]) _dirty.Add(_shown[j].Pixels);
        return _dirty.Area <= WholeShare * canvas.Area;
    }

    private void Resize(CanvasView view)
    {
        if (_target.Id == 0 || _target.Texture.Width != view.WindowWidth || _target.Texture.Height != view.WindowHeight)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(view.WindowWidth, view.WindowHeight);
        }
        _view = null;
    }

    /// <summary>The kept picture onto the window as it is: no blending (its alpha means nothing), pixel for pixel.</summary>
    private void CopyToWindow(CanvasView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, view.WindowWidth, -view.WindowHeight), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The kept picture read back (top row first), as the window shows it.</summary>
    public Image ReadPicture()
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _view = null;
    }
}
