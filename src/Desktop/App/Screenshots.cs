using System.Globalization;
using Raylib_cs;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Writes numbered PNGs of the window into a folder: on request (a screen change, the deal, the own turn, the
/// showdown), a few frames later so the new state has been drawn. Captures happen inside a frame, after drawing.
/// </summary>
public sealed class Screenshots
{
    private const int SettleFrames = 20;
    private readonly string? _folder;
    private readonly List<(string Label, int Due)> _pending = new();
    private string? _screenLabel;
    private Image? _screenFrame;
    private readonly List<string> _written = new();
    private readonly List<string> _flat = new();
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private int _frame;
    private int _count;

    public Screenshots(string? folder)
    {
        _folder = folder;
        if (folder is not null) Directory.CreateDirectory(folder);
    }

    public IReadOnlyList<string> Written => _written;

    /// <summary>Screenshots that came out as one flat colour (a sign that nothing was drawn).</summary>
    public IReadOnlyList<string> Flat => _flat;

    public bool Enabled => _folder is not null;

    public void Request(string label, int settleFrames = SettleFrames)
    {
        if (_folder is null) return;
        if (!_asked.Add(label)) return;
        _pending.Add((label, _frame + settleFrames));
    }

    /// <summary>
    /// A shot of a screen that has just loaded. A screen can give way to the next one before its shot is due (the
    /// start-up screen often does), so until then the last frame drawn of it is kept, and the shot is written from
    /// that frame when the next screen loads. A moment's shot still waiting (the deal of a game the player has just
    /// left) belonged to the screen that went away, so it is dropped rather than written under the wrong name.
    /// </summary>
    public void RequestScreen(string name)
    {
        if (_folder is null) return;
        _pending.RemoveAll(p => p.Label != _screenLabel && !p.Label.StartsWith("screen-", StringComparison.Ordinal));
        var index = _pending.FindIndex(p => p.Label == _screenLabel);
        if (index >= 0)
        {
            _pending.RemoveAt(index);
            if (_screenFrame is { } frame) Write(_screenLabel!, frame);
        }
        DropScreenFrame();
        var label = "screen-" + name;
        if (_asked.Contains(label)) return;
        Request(label);
        _screenLabel = label;
    }

    /// <summary>Call once a frame after the tree is drawn and before the frame ends.</summary>
    public void Capture()
    {
        _frame++;
        if (_folder is null) return;
        foreach (var p in _pending.Where(p => p.Due <= _frame).ToList())
        {
            _pending.Remove(p);
            var image = Raylib.LoadImageFromScreen();
            Write(p.Label, image);
            Raylib.UnloadImage(image);
            if (p.Label == _screenLabel) DropScreenFrame();
        }
        if (_screenLabel is not null && _pending.Exists(p => p.Label == _screenLabel))
        {
            DropScreenFrame(keepLabel: true);
            _screenFrame = Raylib.LoadImageFromScreen();
        }
    }

    private void Write(string label, Image image)
    {
        var safe = new string(label.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_').ToArray());
        var path = Path.Combine(_folder!, $"{(++_count).ToString("D2", CultureInfo.InvariantCulture)}-{safe}.png");
        Raylib.ExportImage(image, path);
        if (IsFlat(image)) _flat.Add(path);
        _written.Add(path);
    }

    private void DropScreenFrame(bool keepLabel = false)
    {
        if (_screenFrame is { } frame) Raylib.UnloadImage(frame);
        _screenFrame = null;
        if (!keepLabel) _screenLabel = null;
    }

    public bool HasPending => _pending.Count > 0;

    /// <summary>Whether every sampled pixel of the image has the same colour.</summary>
    public static bool IsFlat(Image image)
    {
        var first = Raylib.GetImageColor(image, 0, 0);
        for (var y = 0; y < image.Height; y += Math.Max(1, image.Height / 48))
            for (var x = 0; x < image.Width; x += Math.Max(1, image.Width / 48))
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R != first.R || c.G != first.G || c.B != first.B) return false;
            }
        return true;
    }
}
