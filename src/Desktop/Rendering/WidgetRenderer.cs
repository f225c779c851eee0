/*
 * Turns the tree of screen objects into a flat list of draw items and then paints that list
 * through Raylib. Listing walks the tree, works out tint, press pivots, text layout, a state hash
 * and a pixel box for each widget, and touches nothing on the screen. Painting replays the items
 * in list order, either all of them or those whose box meets a region, and reads positions and
 * colours again from the live components. The tree, the view and the blink clock therefore have to
 * stay as they were between listing and painting. Text layouts outlive a frame in a cache keyed by
 * component.
 */
using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;


/// <summary>
/// Draws the engine's screen tree onto the design canvas: roots by layer, each shown object's widgets in component
/// order, then its children. Buttons brighten under the pointer, shrink a little while pressed and are dimmed when
/// not interactable (their whole subtree); the button holding the keyboard focus gets a gold ring. The canvas is fitted to the target and the rest letterboxed.
/// A frame is first listed as <see cref="DrawItem"/>s (what each widget draws and which pixels it can touch), then
/// drawn whole or only where it changed (<see cref="FrameComposer"/>).
/// </summary>
public sealed class WidgetRenderer
{
    private static readonly Color Letterbox = Colors.Hex("#07120C");
    private static readonly Color CanvasBackground = Colors.Hex("#0F3D2A");
    private static readonly Color FocusColor = new(255, 196, 0, 235);
    private readonly FontBook _fonts;
    private readonly SpriteAtlas _atlas;
    /// <summary>
    /// Reused by the whole-frame path, so drawing everything needs no new list each time.
    /// </summary>
    private readonly List<DrawItem> _scratch = [];
    /// <summary>
    /// Keyed by reference, so two components never share an entry. The state hash alone decides
    /// whether an entry is reused, so whatever affects line breaks, size or position has to go into
    /// it. The box is null when no run has an extent.
    /// </summary>
    private readonly Dictionary<Component, (int State, TextRun[] Runs, Rectangle? Box)> _layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The components laid out in the current listing; the pruning at the end of the listing keeps
    /// these and drops the others.
    /// </summary>
    private readonly HashSet<Component> _laidOut = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The caller's list during a listing, held in a field so that the recursive walk need not pass
    /// it down.
    /// </summary>
    private List<DrawItem> _into = [];
    private CanvasView _view;
    /// <summary>
    /// Window pixels per canvas unit, used to snap and measure text. Both listing and painting set
    /// it, since either may be called with its own view.
    /// </summary>
    private float _pixelScale = 1;

    public WidgetRenderer(FontBook fonts, SpriteAtlas atlas)
    {
        _fonts = fonts;
        _atlas = atlas;
    }

    /// <summary>Seconds used for the caret's blink (the real clock in the app, fixed in tests).</summary>
    public double BlinkClock { get; set; }

    /// <summary>Objects drawn in the last frame (for the benchmark's report).</summary>
    public int ObjectsDrawn { get; private set; }

    /// <summary>Draws the whole frame.</summary>
    public void Draw(GameEngine engine, CanvasView view)
    {
        Collect(engine, view, _scratch);
        DrawAll(_scratch, view);
    }

    /// <summary>The window pixels of the canvas (the rest is letterbox).</summary>
    public static PixelRect CanvasPixels(CanvasView view) =>
        new((int)MathF.Floor(view.Offset.X), (int)MathF.Floor(view.Offset.Y),
            (int)MathF.Ceiling(CanvasView.Width * view.Scale), (int)MathF.Ceiling(CanvasView.Height * view.Scale));

    /// <summary>Lists what the frame draws, in drawing order, into <paramref name="into"/> (cleared first).</summary>
    public void Collect(GameEngine engine, CanvasView view, List<DrawItem> into)
    {
        // These fields come before the walk because the items are built from them: the view gives
        // the pixel boxes, the scale gives the text snapping and the list receives the result.
        _view = view;
        _pixelScale = view.Scale;
        _into = into;
        into.Clear();
        ObjectsDrawn = 0;
        // Emptied for each listing so that its count means labels and inputs shown now. With 10 of
        // them shown, the cache is pruned only once it holds more than 84 entries.
        _laidOut.Clear();
        foreach (var root in engine.RootsInDrawOrder()) Collect(root, Rgba.White, null);
        // Layouts of labels no longer shown are dropped once they outnumber the shown ones.
        if (_layouts.Count > 2 * _laidOut.Count + 64)
            foreach (var gone in _layouts.Keys.Where(k => !_laidOut.Contains(k)).ToList()) _layouts.Remove(gone);
    }

    /// <summary>Draws every item: the letterbox, the canvas and everything on it.</summary>
    public void DrawAll(IReadOnlyList<DrawItem> items, CanvasView view)
    {
        // Clears the whole target, so it has to run before the scissor is set; afterwards only
        // canvas pixels can be painted and the border keeps this colour.
        Raylib.ClearBackground(Letterbox);
        DrawWithin(items, view, CanvasPixels(view), everything: true);
    }

    /// <summary>Draws again only the pixels of <paramref name="region"/> (on the canvas): every item that can touch them, in order.</summary>
    public void DrawRegion(IReadOnlyList<DrawItem> items, CanvasView view, PixelRect region) =>
        DrawWithin(items, view, region.Intersect(CanvasPixels(view)), everything: false);

    /// <summary>
    /// Shared by the full and the partial paint. The items must have been listed with the same
    /// view, because their pixel boxes are compared with the clip.
    /// </summary>
    private void DrawWithin(IReadOnlyList<DrawItem> items, CanvasView view, PixelRect clip, bool everything)
    {
        if (clip.IsEmpty) return;
        _pixelScale = view.Scale;
        var camera = new Camera2D { Offset = view.Offset, Target = Vector2.Zero, Rotation = 0, Zoom = view.Scale };
        // An item that only partly meets the clip is still drawn in full, and the scissor cuts it.
        // Without that, translucent parts outside the region would be blended a second time over
        // the last picture.
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        Raylib.BeginMode2D(camera);
        // The background covers the old pixels first, since translucent items and smoothed edges
        // blend with whatever lies beneath them.
        Raylib.DrawRectangle(0, 0, (int)CanvasView.Width, (int)CanvasView.Height, CanvasBackground);
        foreach (var item in items)
            if (everything || item.Pixels.Intersects(clip)) Execute(item);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Walks one object and its subtree. The tint carries the dimming of all buttons above, and the
    /// pivots hold the centres of pressed buttons, outermost first; hover stays with the object
    /// itself and is not handed to the children.
    /// </summary>
    private void Collect(ScreenObject o, Rgba tint, Vector2[]? pivots)
    {
        // Returning here also leaves out the children, so a hidden parent hides its whole subtree.
        if (o.IsDestroyed || !o.ShownSelf || !o.IsShown) return;
        ObjectsDrawn++;
        var button = o.Get<Button>();
        var hover = false;
        var pressed = false;
        // The order of the tests matters: a button that is not interactable is dimmed even if it
        // is also pressed or hovered, and a pressed one does not glow.
        if (button is { Enabled: true })
        {
            if (!button.Interactable) tint = tint.Times(new Rgba(0.55f, 0.55f, 0.55f, 0.8f));
            else if (button.Pressed) { pressed = true; tint = tint.Times(new Rgba(0.85f, 0.85f, 0.85f)); }
            else if (button.Hovered) hover = true;
        }
        if (pressed)
        {
            // A new array is made instead of extending the old one, because the parent's items and
            // the siblings still refer to the outer array and must not shrink with this button.
            var p = o.Position;
            pivots = [.. pivots ?? [], new Vector2(p.X, p.Y)];
        }
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            // Other kinds of component, such as the button itself, match no case and draw nothing
            // here.
            switch (c)
            {
                case ImageView img: CollectImage(o, img, tint, hover, pivots); break;
                case TextLabel label: CollectLabel(o, label, tint, pivots); break;
                case TextInput input: CollectInput(o, input, tint, pivots); break;
                case LineRenderer line: CollectLine(o, line, tint, pivots); break;
                case Slider slider: CollectSlider(o, slider, tint, pivots); break;
            }
        }
        // Children are listed after the object's own widgets, so they paint over them; the focus
        // ring follows the children so that none of them covers it.
        foreach (var child in o.Children) Collect(child, tint, pivots);
        if (button is { Enabled: true, Focused: true })
        {
            var (x, y, w, h) = o.WorldRect;
            if (w > 0 && h > 0)
            {
                var radius = o.Get<ImageView>()?.CornerRadius ?? 0;
                Add(o, button, DrawKind.FocusRing, tint, false, pivots, HashCode.Combine(x, y, w, h, radius), new Rectangle(x - 10, y - 10, w + 20, h + 20));
            }
        }
    }

    /// <summary>
    /// Every item passes through here, which turns its canvas box into window pixels. The box must
    /// hold all that the widget paints, since a partial paint skips items whose box misses the
    /// region. Tint, hover and pivots are stored beside the hash, not in it.
    /// </summary>
    private void Add(ScreenObject o, Component c, DrawKind kind, Rgba tint, bool hover, Vector2[]? pivots, int state, Rectangle canvas,
        TextRun[]? text = null) =>
        _into.Add(new DrawItem(o, c, kind, tint, hover, pivots, state, ToPixels(canvas, pivots), text));

    /// <summary>The window pixels a canvas rectangle can touch once the presses around it have shrunk it.</summary>
    private PixelRect ToPixels(Rectangle r, Vector2[]? pivots)
    {
        float left = r.X, top = r.Y, right = r.X + r.Width, bottom = r.Y + r.Height;
        if (pivots is not null)
        {
            // Innermost press first, as the matrices apply to the vertices.
            for (var i = pivots.Length - 1; i >= 0; i--)
            {
                var p = pivots[i];
                // Each edge moves 4% towards the pivot: with the pivot at 100, edges at 50 and 150
                // become 52 and 148. The factor must equal the one in Execute, or the box would no
                // longer match what is drawn.
                left = p.X + (left - p.X) * 0.96f;
                right = p.X + (right - p.X) * 0.96f;
                top = p.Y + (top - p.Y) * 0.96f;
                bottom = p.Y + (bottom - p.Y) * 0.96f;
            }
        }
        var s = _view.Scale;
        return PixelRect.Covering(left * s + _view.Offset.X, top * s + _view.Offset.Y, (right - left) * s, (bottom - top) * s);
    }

    private void CollectImage(ScreenObject o, ImageView img, Rgba tint, bool hover, Vector2[]? pivots)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        // Fully transparent images make no item; the combined alpha counts, so a parent's tint can
        // cause this too.
        if (img.Color.Times(tint).A <= 0.001f) return;
        var rotation = o.WorldRotation;
        // The hash covers the image's own inputs, with the rectangle nested because Combine takes
        // at most eight values.
        var state = HashCode.Combine(img.Sprite, img.Color, img.Fill, img.FillAmount, img.CornerRadius, HashCode.Combine(x, y, w, h), rotation);
        var box = new Rectangle(x, y, w, h);
        if (rotation != 0)
        {
            // Turned about its centre: the circle through its corners holds it at any angle.
            var reach = MathF.Sqrt(w * w + h * h) / 2;
            // For a 30 by 40 image at the origin the reach is 25, so the box is the 50 by 50
            // square from (-10, -5), whatever the angle.
            box = new Rectangle(x + w / 2 - reach, y + h / 2 - reach, 2 * reach, 2 * reach);
        }
        Add(o, img, DrawKind.Image, tint, hover, pivots, state, box);
    }

    private void CollectLabel(ScreenObject o, TextLabel label, Rgba tint, Vector2[]? pivots)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        if (label.Color.Times(tint).A <= 0.001f) return;
        var (x, y, w, h) = o.WorldRect;
        // Text follows the vertical scale alone, and the absolute value keeps the size positive
        // when the object is mirrored.
        var scale = MathF.Abs(o.WorldScale.Y);
        if (label.FontSize * scale < 1) return;
        // The view's scale is included because snapping and glyph extents depend on it. This one
        // hash serves both the item and the layout cache, so a colour change also lays the label
        // out again.
        var state = HashCode.Combine(label.Text, label.Color, label.FontSize, label.Bold, label.Wrap, label.Align,
            HashCode.Combine(x, y, w, h), HashCode.Combine(scale, _view.Scale));
        var (runs, extent) = Layout(label, state, () => LayoutLabel(label, x, y, w, h, label.FontSize * scale));
        // A text without any glyph extent, such as one with nothing visible in it, gives no box
        // and so no item.
        if (extent is { } e) Add(o, label, DrawKind.Label, tint, false, pivots, state, e, runs);
    }

    private void CollectInput(ScreenObject o, TextInput input, Rgba tint, Vector2[]? pivots)
    {
        var (x, y, w, h) = o.WorldRect;
        var scale = MathF.Abs(o.WorldScale.Y);
        // The caret is on for one half second and off for the next: a clock of 0.7 gives 1, odd,
        // so hidden, and 1.2 gives 2, even, so shown. Without focus this stays false, so an idle
        // input's state does not change with the clock.
        var blink = input.Focused && (long)(BlinkClock * 2) % 2 == 0;
        // Two hashes are kept apart here: the blink and the colour change what is drawn but not
        // where, so they alter the item's state while the cached layout is kept.
        var layoutState = HashCode.Combine(input.DisplayText, input.Placeholder, input.FontSize, HashCode.Combine(x, y, w, h), scale, _view.Scale);
        var state = HashCode.Combine(layoutState, input.TextColor, input.Focused, blink);
        var (runs, extent) = Layout(input, layoutState, () => LayoutInput(input, x, y, w, h, input.FontSize * scale));
        // The margin leaves room for the focus outline, and the item is added even without glyphs
        // because the outline and caret may still need drawing.
        var box = new Rectangle(x - 4, y - 4, w + 8, h + 8);
        if (extent is { } e) box = Union(box, e);
        Add(o, input, DrawKind.Input, tint, false, pivots, state, box, runs);
    }

    private void CollectLine(ScreenObject o, LineRenderer line, Rgba tint, Vector2[]? pivots)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        var h = new HashCode();
        // The box starts inside out, so the first point replaces all four edges.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = line.GetPosition(i);
            h.Add(p);
            left = MathF.Min(left, p.X);
            top = MathF.Min(top, p.Y);
            right = MathF.Max(right, p.X);
            bottom = MathF.Max(bottom, p.Y);
        }
        h.Add(line.StartColor);
        h.Add(line.EndColor);
        h.Add(line.StartWidth);
        h.Add(line.EndWidth);
        // Half of the widest stroke plus one unit of slack: widths 2 and 8 give 5. The minimum of
        // 3 repeats the one in DrawLine, so thin lines get a large enough box too.
        var reach = MathF.Max(3, MathF.Max(line.StartWidth, line.EndWidth)) / 2 + 1;
        Add(o, line, DrawKind.Line, tint, false, pivots, h.ToHashCode(), new Rectangle(left - reach, top - reach, right - left + 2 * reach, bottom - top + 2 * reach));
    }

    private void CollectSlider(ScreenObject o, Slider slider, Rgba tint, Vector2[]? pivots)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        // The knob is centred on the value, so at either end of the track it sticks out by its
        // radius. The factor 0.42 is the one DrawSlider uses; a height of 50 gives 22 with the
        // extra unit.
        var knob = h * 0.42f + 1;
        Add(o, slider, DrawKind.Slider, tint, false, pivots, HashCode.Combine(slider.Value, HashCode.Combine(x, y, w, h)),
            new Rectangle(x - knob, y - knob, w + 2 * knob, h + 2 * knob));
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }

    /// <summary>A text's lines and the box their glyphs cover, kept while the text's inputs stay the same.</summary>
    private (TextRun[] Runs, Rectangle? Box) Layout(Component c, int state, Func<TextRun[]> make)
    {
        // Marked before the cache is looked up, because a reused layout is still shown and would
        // otherwise count as gone when the cache is pruned.
        _laidOut.Add(c);
        if (_layouts.TryGetValue(c, out var known) && known.State == state) return (known.Runs, known.Box);
        var runs = make();
        Rectangle? box = null;
        // Extents are taken at snapped positions because the glyphs are drawn there; only labels
        // can be bold, so inputs are measured as regular text.
        foreach (var r in runs)
            if (_fonts.Extent(r.Text, Snap(r.At), r.Size, c is TextLabel { Bold: true }, _pixelScale) is { } e)
                box = box is { } b ? Union(b, e) : e;
        _layouts[c] = (state, runs, box);
        return (runs, box);
    }

    /// <summary>
    /// Breaks the text into lines, shrinks or cuts them when wrapping is off, then places each by
    /// its alignment. The results are canvas units, with the block centred vertically on the box.
    /// </summary>
    private TextRun[] LayoutLabel(TextLabel label, float x, float y, float w, float h, float size)
    {
        var bold = label.Bold;
        var lines = TextLayout.Lines(label.Text, label.Wrap, w, t => _fonts.Measure(t, size, bold).X);
        if (!label.Wrap && w > 0)
        {
            // A line wider than its box is drawn smaller, down to half size, rather than spilling out.
            // A line still too wide at half size is cut short with an ellipsis.
            var widest = lines.Max(l => _fonts.Measure(l, size, bold).X);
            // In a box 100 wide at size 20, a widest line of 160 gives size 12.5. One of 250 would
            // need 8 but stops at 10, and the next step then cuts it. All lines share the size set
            // by the widest.
            if (widest > w) size = MathF.Max(size * 0.5f, size * w / widest);
            for (var i = 0; i < lines.Count; i++) lines[i] = Shortened(lines[i], w, size, bold);
        }
        var lineHeight = size * 1.18f;
        // Text taller than its box spills equally above and below. Two lines of size 20 take 47.2
        // units, so in a box 100 high they start 26.4 below its top.
        var top = y + h / 2 - lines.Count * lineHeight / 2;
        var runs = new TextRun[lines.Count];
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Measured again for each line, because the size or the text may have changed above.
            var lw = _fonts.Measure(line, size, bold).X;
            var lx = label.Align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) / 2,
            };
            // Splits the spare part of the line height evenly above and below the glyphs.
            var ly = top + i * lineHeight + (lineHeight - size) / 2;
            runs[i] = new TextRun(line, Snap(new Vector2(lx, ly)), size);
        }
        return runs;
    }

    /// <summary>The input's shown text (its end kept in view) as one run; the caret goes after it.</summary>
    private TextRun[] LayoutInput(TextInput input, float x, float y, float w, float h, float size)
    {
        // Keeps the text within 80% of the input's height, so a height of 40 allows at most size
        // 32.
        if (size > h * 0.8f) size = h * 0.8f;
        const float pad = 12;
        var shown = input.DisplayText;
        var text = shown.Length == 0 ? input.Placeholder : shown;
        // Characters are dropped from the front until the rest fits between the paddings; the last
        // one stays even if it is too wide.
        var room = w - 2 * pad;
        while (text.Length > 1 && _fonts.Measure(text, size, false).X > room) text = text[1..];
        // Exactly one run is returned even for an empty text, which DrawInput relies on when it
        // takes the first. Its position is left unsnapped; the snapping happens when the extent is
        // taken and when it is drawn.
        return [new TextRun(text, new Vector2(x + pad, y + (h - size) / 2), size)];
    }

    /// <summary>Draws one item as listed (its component's state is the frame's own).</summary>
    private void Execute(in DrawItem item)
    {
        var pivots = item.PressPivots;
        if (pivots is not null)
            foreach (var p in pivots)
            {
                // Pushes one scaling per pressed button, outermost first, so the innermost acts on
                // the vertices first, as ToPixels assumes. Moving the pivot to the origin and back
                // makes the shrink happen around the button's own position.
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.X, p.Y, 0);
                Rlgl.Scalef(0.96f, 0.96f, 1);
                Rlgl.Translatef(-p.X, -p.Y, 0);
            }
        // The casts rely on each kind having been listed with its own component type, and on
        // labels and inputs having been listed with their runs.
        switch (item.Kind)
        {
            case DrawKind.Image: DrawImage(item.Object, (ImageView)item.Component, item.Tint, item.Hover); break;
            case DrawKind.Label: DrawLabel((TextLabel)item.Component, item.Tint, item.Text!); break;
            case DrawKind.Input: DrawInput((TextInput)item.Component, item.Tint, item.Text!, item.Object.WorldRect); break;
            case DrawKind.Line: DrawLine((LineRenderer)item.Component, item.Tint); break;
            case DrawKind.Slider: DrawSlider(item.Object, (Slider)item.Component, item.Tint); break;
            case DrawKind.FocusRing: DrawFocusRing(item.Object, item.Object.Get<ImageView>()?.CornerRadius ?? 0); break;
        }
        // One pop for each push; a matrix left behind would shrink every later item as well.
        if (pivots is not null)
            for (var i = 0; i < pivots.Length; i++) Rlgl.PopMatrix();
    }

    /// <summary>The keyboard focus: a bright ring just outside the button.</summary>
    private static void DrawFocusRing(ScreenObject o, float radius)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        var r = new Rectangle(x - 5, y - 5, w + 10, h + 10);
        // Raylib takes the rounding as a share of half the shorter side. A 100 by 50 button with
        // radius 20 has a ring of 110 by 60 and radius 25, so 50 / 60 gives about 0.83.
        var roundness = Math.Clamp((radius + 5) * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, 3, FocusColor);
    }

    private void DrawImage(ScreenObject o, ImageView img, Rgba tint, bool hover)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        var rgba = img.Color.Times(tint);
        if (rgba.A <= 0.001f) return;
        var color = rgba.ToColor();
        var rotation = o.WorldRotation;
        var centre = new Vector2(x + w / 2, y + h / 2);
        // Turns the drawing about the image's centre, in degrees; this is the rotation the
        // enlarged box in CollectImage allows for.
        if (rotation != 0)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            Rlgl.Translatef(-centre.X, -centre.Y, 0);
        }
        // Resolving may make a held picture into a texture, so it is done when the image is really
        // drawn and not while listing.
        var sprite = _atlas.Resolve(img.Sprite);
        var dest = new Rectangle(x, y, w, h);
        // The fill mode is tested before the sprite because both partial fills handle a missing
        // sprite themselves. Only an unfilled mode without a sprite ends in the plain rectangle.
        if (img.Fill == FillMode.Radial) DrawRadial(img, sprite, dest, color);
        else if (img.Fill == FillMode.Horizontal) DrawHorizontal(img, sprite, dest, color);
        else if (sprite is { } s) Raylib.DrawTexturePro(s.Texture, s.Source, dest, Vector2.Zero, 0, color);
        else FillRect(dest, img.CornerRadius, color);

        // The image is brightened by adding a dark grey over it. Using the sprite itself for this
        // keeps its transparent parts unlit; otherwise the glow takes the rounded rectangle's
        // shape.
        if (hover)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            var glow = new Color(50, 50, 50, 255);
            if (sprite is { } hs && img.Fill == FillMode.None) Raylib.DrawTexturePro(hs.Texture, hs.Source, dest, Vector2.Zero, 0, glow);
            else FillRect(dest, img.CornerRadius, new Color(40, 40, 40, (int)color.A));
            Raylib.EndBlendMode();
        }
        if (rotation != 0) Rlgl.PopMatrix();
    }

    private static void FillRect(Rectangle r, float radius, Color color)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, color); return; }
        // Converts a radius in canvas units into Raylib's share: radius 10 on a 100 by 40
        // rectangle gives 0.5. A radius above half the shorter side is clamped to fully round
        // ends.
        var roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 12, color);
    }

    private void DrawRadial(ImageView img, Sprite? sprite, Rectangle dest, Color color)
    {
        var fill = img.FillAmount;
        if (fill <= 0) return;
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        var outer = MathF.Min(dest.Width, dest.Height) / 2;
        // Angles start at the top and grow clockwise, as y points down; a fill of 0.25 ends at 0
        // degrees, on the right.
        var start = -90f;
        var end = -90f + 360f * fill;
        // More arc gets more segments, to stay smooth: a quarter uses 22 and a full circle 76.
        var segments = Math.Clamp((int)(72 * fill) + 4, 4, 90);
        var ring = img.Sprite is { } name && (name.Contains("Ring", StringComparison.OrdinalIgnoreCase) || name.Contains("Timer", StringComparison.OrdinalIgnoreCase));
        // A ring is drawn when the name says ring or timer, or when a named sprite has no art.
        // Otherwise a full fill shows the sprite, while a partial fill, or no sprite name at all,
        // becomes a plain sector in the image's colour.
        if (ring || sprite is null && img.Sprite is not null)
        {
            var thickness = MathF.Max(3, outer * 0.14f);
            Raylib.DrawRing(centre, outer - thickness, outer, start, end, segments, color);
            // Rounded ends keep the ring looking like a drawn stroke.
            var mid = outer - thickness / 2;
            // The caps are centred halfway through the stroke and are as wide as it is: an outer
            // radius of 50 gives a thickness of 7 and caps at 46.5.
            foreach (var a in new[] { start, end })
            {
                var rad = a * MathF.PI / 180f;
                Raylib.DrawCircleV(centre + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * mid, thickness / 2, color);
            }
        }
        else if (fill >= 1 && sprite is { } s) Raylib.DrawTexturePro(s.Texture, s.Source, dest, Vector2.Zero, 0, color);
        else Raylib.DrawCircleSector(centre, outer, start, end, segments, color);
    }

    private static void DrawHorizontal(ImageView img, Sprite? sprite, Rectangle dest, Color color)
    {
        var fill = img.FillAmount;
        if (fill <= 0) return;
        var part = new Rectangle(dest.X, dest.Y, dest.Width * fill, dest.Height);
        if (sprite is { } s)
        {
            // Source and destination are cut by the same fraction, so the picture is uncovered
            // from the left and not squeezed.
            var src = s.Source;
            Raylib.DrawTexturePro(s.Texture, new Rectangle(src.X, src.Y, src.Width * fill, src.Height), part, Vector2.Zero, 0, color);
        }
        else FillRect(part, MathF.Min(img.CornerRadius, part.Width / 2), color);
    }

    private void DrawLabel(TextLabel label, Rgba tint, TextRun[] runs)
    {
        // The colour is worked out here from the label and the listed tint; size and position come
        // ready from the layout.
        var color = label.Color.Times(tint).ToColor();
        foreach (var run in runs) _fonts.Draw(run.Text, run.At, run.Size, label.Bold, color, _pixelScale);
    }

    private string Shortened(string line, float width, float size, bool bold)
    {
        // The half unit of tolerance spares a line that was just shrunk to the width and measures
        // slightly over it through rounding.
        if (_fonts.Measure(line, size, bold).X <= width + 0.5f) return line;
        var cut = line.Length - 1;
        while (cut > 1 && _fonts.Measure(line[..cut] + "\u2026", size, bold).X > width) cut--;
        // Avoids cutting a surrogate pair in half, which would leave an invalid character before
        // the ellipsis. If the pair was all that remained, only the ellipsis is left.
        if (cut > 0 && char.IsHighSurrogate(line[cut - 1])) cut--;
        return line[..cut].TrimEnd() + "\u2026";
    }

    private void DrawInput(TextInput input, Rgba tint, TextRun[] runs, (float X, float Y, float W, float H) rect)
    {
        var (x, y, w, h) = rect;
        var run = runs[0];
        var placeholder = input.DisplayText.Length == 0;
        var color = (placeholder ? new Rgba(0.45f, 0.45f, 0.5f) : input.TextColor).Times(tint).ToColor();
        var size = run.Size;
        var at = run.At;
        if (run.Text.Length > 0) _fonts.Draw(run.Text, Snap(at), size, false, color, _pixelScale);
        // Repeats the test made in CollectInput, so the clock must not move between listing and
        // painting, or the item's state would not match the caret on screen.
        if (input.Focused && ((long)(BlinkClock * 2) % 2 == 0))
        {
            // With a placeholder the caret stands at the start, where typing will begin; otherwise
            // it follows the measured text.
            var cx = at.X + (placeholder ? 0 : _fonts.Measure(run.Text, size, false).X) + 2;
            Raylib.DrawRectangleRec(new Rectangle(cx, at.Y, MathF.Max(2, size / 12), size), input.TextColor.Times(tint).ToColor());
        }
        if (input.Focused)
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), Math.Clamp(16 / MathF.Min(w, h), 0, 1), 10, 2, FocusColor);
    }

    /// <summary>A rounded track, gold up to the value, and a round knob at the value.</summary>
    private static void DrawSlider(ScreenObject o, Slider slider, Rgba tint)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        var track = MathF.Max(6, h * 0.25f);
        var cy = y + h / 2;
        var knobX = x + w * slider.Value;
        FillRect(new Rectangle(x, cy - track / 2, w, track), track / 2, new Rgba(0.05f, 0.15f, 0.1f).Times(tint).ToColor());
        // Nothing is filled at zero, since the gold part would have no width.
        if (slider.Value > 0) FillRect(new Rectangle(x, cy - track / 2, knobX - x, track), track / 2, new Rgba(0.83f, 0.69f, 0.22f).Times(tint).ToColor());
        Raylib.DrawCircleV(new Vector2(knobX, cy), h * 0.42f, new Rgba(0.97f, 0.95f, 0.87f).Times(tint).ToColor());
    }

    private static void DrawLine(LineRenderer line, Rgba tint)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        for (var i = 0; i < n - 1; i++)
        {
            // Each segment has one width and one colour, taken at its middle: with three points
            // the two segments use 0.25 and 0.75 of the way from start to end.
            var t0 = (float)i / (n - 1);
            var t1 = (float)(i + 1) / (n - 1);
            var a = line.GetPosition(i);
            var b = line.GetPosition(i + 1);
            var width = MathF.Max(3, Lerp(line.StartWidth, line.EndWidth, (t0 + t1) / 2));
            var color = Lerp(line.StartColor, line.EndColor, (t0 + t1) / 2).Times(tint).ToColor();
            Raylib.DrawLineEx(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), width, color);
            // A disc at each inner point fills the notch between two segments that meet at an
            // angle; the line's two ends stay square.
            if (i > 0) Raylib.DrawCircleV(new Vector2(a.X, a.Y), width / 2, color);
        }
    }

    /// <summary>
    /// Rounds to whole window pixels counted from the canvas origin, which keeps glyphs sharp: at
    /// scale 1.5, 10.3 becomes 15.45, then 15, and returns as 10.
    /// </summary>
    private Vector2 Snap(Vector2 canvas) =>
        new(MathF.Round(canvas.X * _pixelScale) / _pixelScale, MathF.Round(canvas.Y * _pixelScale) / _pixelScale);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
