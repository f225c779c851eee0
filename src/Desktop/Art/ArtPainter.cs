using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>Makes every picture of the game at start-up (a window must be open) and returns them by name.</summary>
public static class ArtPainter
{
    public const string NeutralName = "Neutral";

    public static SpriteAtlas PaintAll(FontBook fonts)
    {
        SpriteAtlas? atlas = null;
        // Listed names without art of their own share the neutral badge; it is painted before any frame.
        atlas = new SpriteAtlas(_ => atlas!.Has(NeutralName) ? atlas.Resolve(NeutralName) : null);
        Paint.Into(atlas, NeutralName, 128, 128, IconPainter.Neutral);
        CardPainter.PaintAll(atlas, fonts);
        IconPainter.PaintAll(atlas, fonts);
        AvatarPainter.PaintAll(atlas);
        TablePainter.PaintAll(atlas);
        return atlas;
    }
}
