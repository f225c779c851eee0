using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Composes each frame from a kept picture: an off-screen target holding the frame as it stood when it last settled,
/// copied to the window whole, with only the pixels that differ from it drawn again on top — those of every item
/// that appeared, went or changed since (its kept and its current place). Parts that keep changing (a timer ring,
/// flying coins) are drawn that way every frame; once a change has held for a few frames it is drawn into the kept
/// picture, so it costs nothing afterwards. A new window size, a reordering of items or a change over most of the
/// canvas draws the whole kept picture again.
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
    private long _frame;

    public FrameComposer(WidgetRenderer renderer) => _renderer = renderer;

    /// <summary>Pixels drawn in the last frame besides the copy of the kept picture (the whole window when it was drawn whole).</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Whether the last frame brought the kept picture up to date.</summary>
    public bool KeptPictureRedrawn { get; private set; }

    /// <summary>
    /// Draws the engine's tree into the current target (call between BeginDrawing and EndDrawing): the kept picture,
    /// brought up to date where its changes have settled, and on top of it whatever differs from it still.
    /// </summary>
    public void Compose(GameEngine engine, CanvasView view)
    {
        _frame++;
        _renderer.Collect(engine, view, _next);
        NoteChanges();
        if (_view != view || _target.Id == 0) Resize(view);
        var canvas = WidgetRenderer.CanvasPixels(view);
        var settled = false;
        var whole = _view is null || !FindChanges(canvas, out settled);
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
        if (!KeptPictureRedrawn)
        {
            foreach (var r in _dirty.Rects) _renderer.DrawRegion(_next, view, r);
            PixelsRedrawn = _dirty.Area;
        }
        (_last, _next) = (_next, _last);
        _lastAt.Clear();
        for (var i = 0; i < _last.Count; i++) _lastAt[(_last[i].Component, _last[i].Kind)] = i;
    }

    /// <summary>Forgets the kept picture, so the next frame is drawn whole.</summary>
    public void Invalidate() => _view = null;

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
    /// Fills the dirty region with the differences from the kept items to this frame's; false when the frame must be
    /// drawn whole (items drawn in another order, or changes over most of the canvas). <paramref name="settled"/>
    /// says whether any difference has held long enough to go into the kept picture.
    /// </summary>
    private bool FindChanges(PixelRect canvas, out bool settled)
    {
        settled = false;
        _dirty.Reset(canvas);
        var matched = new bool[_kept.Count];
        var lastMatched = -1;
        foreach (var item in _next)
        {
            var key = (item.Component, item.Kind);
            if (!_keptAt.TryGetValue(key, out var j))
            {
                _dirty.Add(item.Pixels);
                settled |= Settled(key);
                continue;
            }
            // Items that stay must keep their order, or overlaps would compose differently.
            if (j < lastMatched) return false;
            lastMatched = j;
            matched[j] = true;
            var old = _kept[j];
            if (old.SameAs(item)) continue;
            _dirty.Add(old.Pixels);
            _dirty.Add(item.Pixels);
            settled |= Settled(key);
        }
        for (var j = 0; j < _kept.Count; j++)
        {
            if (matched[j]) continue;
            _dirty.Add(_kept[j].Pixels);
            settled |= Settled((_kept[j].Component, _kept[j].Kind));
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
