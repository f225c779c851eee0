namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Mipmap levels made on the CPU (any thread) rather than by the graphics driver, which with a software renderer
/// costs the main thread most of a second at start-up: each level averages 2 by 2 pixels of the one above, as the
/// driver's own generation does. Levels are stored one after another, the full size first, down to 1 by 1.
/// </summary>
public static class MipmapChain
{
    /// <summary>The number of levels of a picture of this size.</summary>
    public static int LevelsFor(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of the first <paramref name="levels"/> levels of a picture of this size.</summary>
    public static long BytesFor(int width, int height, int levels, int channels)
    {
        long total = 0;
        for (var i = 0; i < levels; i++)
        {
            total += (long)width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>All levels made from <paramref name="top"/> (the full-size level, <paramref name="channels"/> bytes a pixel).</summary>
    public static byte[] Build(byte[] top, int width, int height, int channels)
    {
        var levels = LevelsFor(width, height);
        var all = new byte[BytesFor(width, height, levels, channels)];
        top.AsSpan(0, width * height * channels).CopyTo(all);
        int offset = 0, w = width, h = height;
        for (var level = 1; level < levels; level++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var next = offset + w * h * channels;
            for (var y = 0; y < nh; y++)
            {
                var row0 = offset + Math.Min(h - 1, 2 * y) * w * channels;
                var row1 = offset + Math.Min(h - 1, 2 * y + 1) * w * channels;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, 2 * x) * channels;
                    var x1 = Math.Min(w - 1, 2 * x + 1) * channels;
                    var to = next + (y * nw + x) * channels;
                    for (var c = 0; c < channels; c++)
                        all[to + c] = (byte)((all[row0 + x0 + c] + all[row0 + x1 + c] + all[row1 + x0 + c] + all[row1 + x1 + c] + 2) / 4);
                }
            }
            offset = next;
            w = nw;
            h = nh;
        }
        return all;
    }
}
