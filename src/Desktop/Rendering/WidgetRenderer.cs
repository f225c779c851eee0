/*
 * Turns the engine's object tree into raylib calls, one frame at a time. Draw records the view's
 * scale, sets up the scissor and camera, and starts DrawObject at each root. DrawObject calls
 * itself for the children, handing down the tint, and passes each enabled component to the method
 * for its kind. Those methods work in canvas units, with pictures from the atlas and text sizes
 * from the font book. The recorded scale is shared by the text methods and Snap, so it has to be
 * set before anything is drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;


/// <summary>
/// Draws the engine's screen tree onto the design canvas: roots by layer, each shown object's widgets in component
/// order, then its children. Buttons brighten under the pointer, shrink a little while pressed and are dimmed when
/// not interactable (their whole subtree); the button holding the keyboard focus gets a gold ring. The canvas is fitted to the target and the rest letterboxed.
/// </summary>
public sealed class WidgetRenderer
{
    private static readonly Color Letterbox = Colors.Hex("#07120C");
    private static readonly Color CanvasBackground = Colors.Hex("#0F3D2A");
    private static readonly Color FocusColor = new(255, 196, 0, 235);
    private readonly FontBook _fonts;
    private readonly SpriteAtlas _atlas;
    /// <summary>
    /// Target pixels per canvas unit in the current frame. Draw sets it; Snap and the text drawing
    /// read it.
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

    public void Draw(GameEngine engine, CanvasView view)
    {
        _pixelScale = view.Scale;
        ObjectsDrawn = 0;
        // Clearing comes before the scissor so that the bars around the canvas are painted too.
        Raylib.ClearBackground(Letterbox);
        var camera = new Camera2D { Offset = view.Offset, Target = Vector2.Zero, Rotation = 0, Zoom = view.Scale };
        // The scissor takes whole target pixels and ignores the camera, so the canvas rectangle is
        // scaled and offset by hand here.
        Raylib.BeginScissorMode((int)MathF.Floor(view.Offset.X), (int)MathF.Floor(view.Offset.Y),
            (int)MathF.Ceiling(CanvasView.Width * view.Scale), (int)MathF.Ceiling(CanvasView.Height * view.Scale));
        Raylib.BeginMode2D(camera);
        Raylib.DrawRectangle(0, 0, (int)CanvasView.Width, (int)CanvasView.Height, CanvasBackground);
        foreach (var root in engine.RootsInDrawOrder()) DrawObject(root, Rgba.White);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The tint is passed by value: what a button does to it reaches its own components and its
    /// descendants, but not its siblings.
    /// </summary>
    private void DrawObject(ScreenObject o, Rgba tint)
    {
        // Returning here also leaves out the whole subtree, because children are reached only
        // through their parent.
        if (o.IsDestroyed || !o.ShownSelf || !o.IsShown) return;
        ObjectsDrawn++;
        var button = o.Get<Button>();
        var hover = false;
        var pressed = false;
        if (button is { Enabled: true })
        {
            // The order sets the priority: a button that is not interactable is dimmed even while
            // pressed or hovered, and a pressed one gets no hover glow.
            if (!button.Interactable) tint = tint.Times(new Rgba(0.55f, 0.55f, 0.55f, 0.8f));
            else if (button.Pressed) { pressed = true; tint = tint.Times(new Rgba(0.85f, 0.85f, 0.85f)); }
            else if (button.Hovered) hover = true;
        }
        var p = o.Position;
        // Moving to the position, scaling and moving back keeps that point still: something 100
        // units to its right ends up 96 units away. The matrix stays pushed while the children are
        // drawn, so the whole subtree shrinks, and it must be popped at the end of this method.
        if (pressed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(p.X, p.Y, 0);
            Rlgl.Scalef(0.96f, 0.96f, 1);
            Rlgl.Translatef(-p.X, -p.Y, 0);
        }
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case ImageView img: DrawImage(o, img, tint, hover); break;
                case TextLabel label: DrawLabel(o, label, tint); break;
                case TextInput input: DrawInput(o, input, tint); break;
                case LineRenderer line: DrawLine(line, tint); break;
                case Slider slider: DrawSlider(o, slider, tint); break;
            }
        }
        foreach (var child in o.Children) DrawObject(child, tint);
        // Drawn after the children so that they cannot cover the ring, and before the pop so that
        // it shrinks with a pressed button.
        if (button is { Enabled: true, Focused: true }) DrawFocusRing(o, o.Get<ImageView>()?.CornerRadius ?? 0);
        if (pressed) Rlgl.PopMatrix();
    }

    /// <summary>The keyboard focus: a bright ring just outside the button.</summary>
    private static void DrawFocusRing(ScreenObject o, float radius)
    {
        var (x, y, w, h) = o.WorldRect;
        if (w <= 0 || h <= 0) return;
        var r = new Rectangle(x - 5, y - 5, w + 10, h + 10);
        // The ring lies 5 units outside the button, so its corner radius grows by 5 as well.
        // Raylib wants roundness as the radius divided by half the shorter side: a 100 by 40
        // button with radius 10 gives a 110 by 50 ring and 15 * 2 / 50 = 0.6.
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
        // Turning the matrix about the centre lets all the fill modes and the hover glow draw as
        // if the image were upright. The pop at the end depends on the same condition.
        if (rotation != 0)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            Rlgl.Translatef(-centre.X, -centre.Y, 0);
        }
        var sprite = _atlas.Resolve(img.Sprite);
        var dest = new Rectangle(x, y, w, h);
        // The fill mode is decided first, and each fill method copes with a missing sprite itself.
        // An unfilled image without a sprite becomes a plain rectangle in its colour.
        if (img.Fill == FillMode.Radial) DrawRadial(img, sprite, dest, color);
        else if (img.Fill == FillMode.Horizontal) DrawHorizontal(img, sprite, dest, color);
        else if (sprite is { } s) Raylib.DrawTexturePro(s.Texture, s.Source, dest, Vector2.Zero, 0, color);
        else FillRect(dest, img.CornerRadius, color);

        if (hover)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            var glow = new Color(50, 50, 50, 255);
            // Drawing the sprite again additively brightens it in its own shape, since its
            // transparent pixels add no light.
            if (sprite is { } hs && img.Fill == FillMode.None) Raylib.DrawTexturePro(hs.Texture, hs.Source, dest, Vector2.Zero, 0, glow);
            else FillRect(dest, img.CornerRadius, new Color(40, 40, 40, (int)color.A));
            Raylib.EndBlendMode();
        }
        if (rotation != 0) Rlgl.PopMatrix();
    }

    private static void FillRect(Rectangle r, float radius, Color color)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, color); return; }
        // Converts a radius in canvas units to raylib's 0 to 1 roundness. A 200 by 40 rectangle
        // with radius 10 gives 0.5; with radius 30 it is held at 1, which makes the ends half
        // circles.
        var roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 12, color);
    }

    private void DrawRadial(ImageView img, Sprite? sprite, Rectangle dest, Color color)
    {
        var fill = img.FillAmount;
        if (fill <= 0) return;
        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        var outer = MathF.Min(dest.Width, dest.Height) / 2;
        // Raylib measures angles from the right, clockwise on screen, so -90 is the top. A fill of
        // 0.25 runs from -90 to 0, the top right quarter.
        var start = -90f;
        var end = -90f + 360f * fill;
        // Longer arcs get more segments to stay smooth: a fill of 0.25 uses 22 and a full circle
        // 76.
        var segments = Math.Clamp((int)(72 * fill) + 4, 4, 90);
        var ring = img.Sprite is { } name && (name.Contains("Ring", StringComparison.OrdinalIgnoreCase) || name.Contains("Timer", StringComparison.OrdinalIgnoreCase));
        // The && binds first: a ring is drawn when the name contains Ring or Timer, even if it has
        // art, or when a named sprite has no art. Otherwise a full fill shows the sprite, and a
        // partial one or an unnamed image is a flat sector.
        if (ring || sprite is null && img.Sprite is not null)
        {
            var thickness = MathF.Max(3, outer * 0.14f);
            Raylib.DrawRing(centre, outer - thickness, outer, start, end, segments, color);
            // Rounded ends keep the ring looking like a drawn stroke.
            var mid = outer - thickness / 2;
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
            var src = s.Source;
            // Source and destination are cut by the same fraction, so the picture is uncovered
            // from the left rather than squeezed.
            Raylib.DrawTexturePro(s.Texture, new Rectangle(src.X, src.Y, src.Width * fill, src.Height), part, Vector2.Zero, 0, color);
        }
        else FillRect(part, MathF.Min(img.CornerRadius, part.Width / 2), color);
    }

    private void DrawLabel(ScreenObject o, TextLabel label, Rgba tint)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rgba = label.Color.Times(tint);
        if (rgba.A <= 0.001f) return;
        var (x, y, w, h) = o.WorldRect;
        // The absolute value keeps the font size positive when the object is mirrored.
        var scale = MathF.Abs(o.WorldScale.Y);
        var size = label.FontSize * scale;
        if (size < 1) return;
        var bold = label.Bold;
        var lines = TextLayout.Lines(label.Text, label.Wrap, w, t => _fonts.Measure(t, size, bold).X);
        if (!label.Wrap && w > 0)
        {
            // A line wider than its box is drawn smaller, down to half size, rather than spilling out.
            // A line still too wide at half size is cut short with an ellipsis.
            var widest = lines.Max(l => _fonts.Measure(l, size, bold).X);
            // All lines share one size, set by the widest. In a box 100 wide, a line of 150
            // shrinks to two thirds; one of 300 stops at half size, still 150 wide, and is then
            // shortened.
            if (widest > w) size = MathF.Max(size * 0.5f, size * w / widest);
            for (var i = 0; i < lines.Count; i++) lines[i] = Shortened(lines[i], w, size, bold);
        }
        var lineHeight = size * 1.18f;
        // Centres the block of lines on the box's height. Two lines at size 20 are 23.6 high each,
        // so the block starts 23.6 above the middle.
        var top = y + h / 2 - lines.Count * lineHeight / 2;
        var color = rgba.ToColor();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var lw = _fonts.Measure(line, size, bold).X;
            var lx = label.Align switch
            {
                TextAlign.Left => x,
                TextAlign.Right => x + w - lw,
                _ => x + (w - lw) / 2,
            };
            var ly = top + i * lineHeight + (lineHeight - size) / 2;
            _fonts.Draw(line, Snap(new Vector2(lx, ly)), size, bold, color, _pixelScale);
        }
    }

    private string Shortened(string line, float width, float size, bool bold)
    {
        // The half unit of slack keeps a line that was just shrunk to fit from losing characters
        // to rounding.
        if (_fonts.Measure(line, size, bold).X <= width + 0.5f) return line;
        var cut = line.Length - 1;
        while (cut > 1 && _fonts.Measure(line[..cut] + "\u2026", size, bold).X > width) cut--;
        // Cutting between the two halves of a surrogate pair would leave an invalid character, so
        // the first half is dropped too.
        if (cut > 0 && char.IsHighSurrogate(line[cut - 1])) cut--;
        return line[..cut].TrimEnd() + "\u2026";
    }

    private void DrawInput(ScreenObject o, TextInput input, Rgba tint)
    {
        var (x, y, w, h) = o.WorldRect;
        var size = input.FontSize * MathF.Abs(o.WorldScale.Y);
        if (size > h * 0.8f) size = h * 0.8f;
        const float pad = 12;
        var shown = input.DisplayText;
        var placeholder = shown.Length == 0;
        var text = placeholder ? input.Placeholder : shown;
        var color = (placeholder ? new Rgba(0.45f, 0.45f, 0.5f) : input.TextColor).Times(tint).ToColor();
        var room = w - 2 * pad;
        // The end of a long text stays in view.
        while (text.Length > 1 && _fonts.Measure(text, size, false).X > room) text = text[1..];
        var at = new Vector2(x + pad, y + (h - size) / 2);
        if (text.Length > 0) _fonts.Draw(text, Snap(at), size, false, color, _pixelScale);
        // Doubling the seconds counts half seconds, and the caret shows in the even ones: visible
        // from 0 to 0.5, hidden from 0.5 to 1.
        if (input.Focused && ((long)(BlinkClock * 2) % 2 == 0))
        {
            // While the placeholder shows, the caret stays at the start, where typed text will
            // begin.
            var cx = at.X + (placeholder ? 0 : _fonts.Measure(text, size, false).X) + 2;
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
        // The value is used as a fraction of the width: 0.25 on a slider 200 wide puts the knob 50
        // from the left.
        var knobX = x + w * slider.Value;
        FillRect(new Rectangle(x, cy - track / 2, w, track), track / 2, new Rgba(0.05f, 0.15f, 0.1f).Times(tint).ToColor());
        if (slider.Value > 0) FillRect(new Rectangle(x, cy - track / 2, knobX - x, track), track / 2, new Rgba(0.83f, 0.69f, 0.22f).Times(tint).ToColor());
        Raylib.DrawCircleV(new Vector2(knobX, cy), h * 0.42f, new Rgba(0.97f, 0.95f, 0.87f).Times(tint).ToColor());
    }

    private static void DrawLine(LineRenderer line, Rgba tint)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        for (var i = 0; i < n - 1; i++)
        {
            // Each segment has one width and colour, taken at its middle. With 5 points there are
            // 4 segments, sampled at 0.125, 0.375, 0.625 and 0.875.
            var t0 = (float)i / (n - 1);
            var t1 = (float)(i + 1) / (n - 1);
            var a = line.GetPosition(i);
            var b = line.GetPosition(i + 1);
            var width = MathF.Max(3, Lerp(line.StartWidth, line.EndWidth, (t0 + t1) / 2));
            var color = Lerp(line.StartColor, line.EndColor, (t0 + t1) / 2).Times(tint).ToColor();
            Raylib.DrawLineEx(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), width, color);
            // A disc at each inner point fills the notch where two segments meet at an angle.
            if (i > 0) Raylib.DrawCircleV(new Vector2(a.X, a.Y), width / 2, color);
        }
    }

    /// <summary>
    /// Rounds to whole target pixels and converts back, which helps keep glyphs sharp. At scale
    /// 1.5, 10.3 becomes 15.45, then 15, then 10.
    /// </summary>
    private Vector2 Snap(Vector2 canvas) =>
        new(MathF.Round(canvas.X * _pixelScale) / _pixelScale, MathF.Round(canvas.Y * _pixelScale) / _pixelScale);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
