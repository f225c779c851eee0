using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Draws each frame at the cost of what changed in it: only the pixels of items that appeared, went or changed (their
/// old and new places) are drawn again, every item that touches them in order. Where the window's back buffer can be
/// shown without a swap (<see cref="PartialPresent"/>), it keeps the last frame and is drawn into in place. Otherwise
/// an off-screen kept picture holds the frame as it stood when it last settled and is copied to the window whole,
/// with what differs from it drawn on top; parts that keep changing (a timer ring, flying coins) are drawn that way
/// every frame, and a change that has held for a few frames goes into the kept picture. A new window size, a
/// reordering of items or a change over most of the canvas draws the whole frame.
/// </summary>
public sealed class FrameComposer : IDisposable
{
    /// <summary>Share of the canvas above which one whole redraw is cheaper than many parts.</summary>
    private const double WholeShare = 0.6;

    /// <summary>Frames a change must hold before it goes into the kept picture.</summary>
    private const int SettleFrames = 6;

    /// <summary>Share of the canvas drawn on top every frame above which the kept picture is brought up to date instead.</summary>
    private const double OnTopShare = 0.2;

    private readonly WidgetRenderer _renderer;
    private readonly DirtyRegion _dirty = new();
    private readonly Dictionary<(Component, DrawKind), int> _keptAt = [];
    private readonly Dictionary<(Component, DrawKind), int> _lastAt = [];
    private readonly Dictionary<(Component, DrawKind), long> _changedOn = [];
    private readonly HashSet<(Component, DrawKind)> _seen = [];
    private List<DrawItem> _kept = [];
    private List<DrawItem> _last = [];
    private List<DrawItem> _next = [];
    private RenderTexture2D _target;
    private CanvasView? _view;
    private CanvasView? _inPlaceView;
    private long _frame;

    public FrameComposer(WidgetRenderer renderer) => _renderer = renderer;

    /// <summary>Pixels drawn in the last frame besides the copy of the kept picture (the whole window when it was drawn whole).</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Whether the last frame brought the kept picture up to date.</summary>
    public bool KeptPictureRedrawn { get; private set; }

    /// <summary>
    /// The window rectangles that changed in the last frame drawn in place; null when the whole window changed (or
    /// the frame was composed over the kept picture).
    /// </summary>
    public IReadOnlyList<PixelRect>? Changed { get; private set; }

    /// <summary>
    /// Draws the engine's tree into the current target (call between BeginDrawing and EndDrawing). In place, the
    /// target still holds the last frame drawn (a back buffer that is shown without swapping), and only what changed
    /// since is drawn again (<see cref="Changed"/>). Otherwise the kept picture is brought up to date where its
    /// changes have settled, copied to the target, and whatever differs from it still is drawn on top.
    /// </summary>
    public void Compose(GameEngine engine, CanvasView view, bool inPlace = false)
    {
        _frame++;
        _renderer.Collect(engine, view, _next);
        if (inPlace) ComposeInPlace(view);
        else ComposeOverKept(view);
        (_last, _next) = (_next, _last);
        _lastAt.Clear();
        for (var i = 0; i < _last.Count; i++) _lastAt[(_last[i].Component, _last[i].Kind)] = i;
    }

    private void ComposeInPlace(CanvasView view)
    {
        _view = null;
        KeptPictureRedrawn = false;
        var canvas = WidgetRenderer.CanvasPixels(view);
        if (_inPlaceView != view || !FindChanges(_last, _lastAt, canvas, out _))
        {
            _renderer.DrawAll(_next, view);
            _inPlaceView = view;
            PixelsRedrawn = (long)view.WindowWidth * view.WindowHeight;
            Changed = null;
            return;
        }
        foreach (var r in _dirty.Rects) _renderer.DrawRegion(_next, view, r);
        PixelsRedrawn = _dirty.Area;
        Changed = _dirty.Rects;
    }

    private void ComposeOverKept(CanvasView view)
    {
        _inPlaceView = null;
        Changed = null;
        NoteChanges();
        if (_view != view || _target.Id == 0) Resize(view);
        var canvas = WidgetRenderer.CanvasPixels(view);
        var settled = false;
        var whole = _view is null || !FindChanges(_kept, _keptAt, canvas, out settled);
        PixelsRedrawn = 0;
        KeptPictureRedrawn = false;
        if (whole)
        {
            Raylib.BeginTextureMode(_target);
            _renderer.DrawAll(_next, view);
            Raylib.EndTextureMode();
            Keep(view);
            PixelsRedrawn = (long)view.WindowWidth * view.WindowHeight;
        }
        else if (!_dirty.IsEmpty && (settled || _dirty.Area > OnTopShare * canvas.Area))
        {
            Raylib.BeginTextureMode(_target);
            foreach (var r in _dirty.Rects) _renderer.DrawRegion(_next, view, r);
            Raylib.EndTextureMode();
            PixelsRedrawn = _dirty.Area;
            Keep(view);
        }
        CopyToWindow(view);
        if (KeptPictureRedrawn) return;
        foreach (var r in _dirty.Rects) _renderer.DrawRegion(_next, view, r);
        PixelsRedrawn = _dirty.Area;
    }

    /// <summary>Forgets the kept picture, so the next frame is drawn whole.</summary>
    public void Invalidate()
    {
        _view = null;
        _inPlaceView = null;
    }

    /// <summary>The frame just listed becomes the kept picture's content.</summary>
    private void Keep(CanvasView view)
    {
        _view = view;
        KeptPictureRedrawn = true;
        _kept.Clear();
        _kept.AddRange(_next);
        _keptAt.Clear();
        for (var i = 0; i < _kept.Count; i++) _keptAt[(_kept[i].Component, _kept[i].Kind)] = i;
        _dirty.Reset(default);
    }

    /// <summary>Stamps every item that differs from the previous frame (new, changed or gone) with this frame's number.</summary>
    private void NoteChanges()
    {
        _seen.Clear();
        foreach (var item in _next)
        {
            var key = (item.Component, item.Kind);
            _seen.Add(key);
            if (!_lastAt.TryGetValue(key, out var j) || !_last[j].SameAs(item)) _changedOn[key] = _frame;
        }
        foreach (var item in _last)
            if (!_seen.Contains((item.Component, item.Kind))) _changedOn[(item.Component, item.Kind)] = _frame;
        // Stamps of items neither shown nor kept are dropped once they outnumber the rest.
        if (_changedOn.Count > 2 * (_seen.Count + _kept.Count) + 64)
            foreach (var gone in _changedOn.Keys.Where(k => !_seen.Contains(k) && !_keptAt.ContainsKey(k)).ToList()) _changedOn.Remove(gone);
    }

    private bool Settled((Component, DrawKind) key) =>
        !_changedOn.TryGetValue(key, out var on) || _frame - on >= SettleFrames;

    /// <summary>
    /// Fills the dirty region with the differences from the given items (the kept or the last frame's) to this frame's; false when the frame must be
    /// drawn whole (items drawn in another order, or changes over most of the canvas). <paramref name="settled"/>
    /// says whether any difference has held long enough to go into the kept picture.
    /// </summary>
    private bool FindChanges(List<DrawItem> from, Dictionary<(Component, DrawKind), int> fromAt, PixelRect canvas, out bool settled)
    {
        settled = false;
        _dirty.Reset(canvas);
        var matched = new bool[from.Count];
        var lastMatched = -1;
        foreach (var item in _next)
        {
            var key = (item.Component, item.Kind);
            if (!fromAt.TryGetValue(key, out var j))
            {
                _dirty.Add(item.Pixels);
                settled |= Settled(key);
                continue;
            }
            // Items that stay must keep their order, or overlaps would compose differently.
            if (j < lastMatched) return false;
            lastMatched = j;
            matched[j] = true;
            var old = from[j];
            if (old.SameAs(item)) continue;
            _dirty.Add(old.Pixels);
            _dirty.Add(item.Pixels);
            settled |= Settled(key);
        }
        for (var j = 0; j < from.Count; j++)
        {
            if (matched[j]) continue;
            _dirty.Add(from[j].Pixels);
            settled |= Settled((from[j].Component, from[j].Kind));
        }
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

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _view = null;
    }
}
