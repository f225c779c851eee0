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

    /// <summary>Call once a frame after the tree is drawn and before the frame ends.</summary>
    public void Capture()
    {
        _frame++;
        if (_folder is null) return;
        foreach (var p in _pending.Where(p => p.Due <= _frame).ToList())
        {
            _pending.Remove(p);
            var safe = new string(p.Label.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_').ToArray());
            var path = Path.Combine(_folder, $"{(++_count).ToString("D2", CultureInfo.InvariantCulture)}-{safe}.png");
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            if (IsFlat(image)) _flat.Add(path);
            Raylib.UnloadImage(image);
            _written.Add(path);
        }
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
