/*
 * Builds the banner hidden, as two nested panels with a label on top, and returns the component
 * whose Say and Clear later fill, show and hide it.
 */
namespace MorvelTeenPatti;

/// <summary>Builds the result banner: a framed strip across the middle of the felt, over the jokers.</summary>
internal static class ResultBannerLayout
{
    public static ResultBanner Build(ScreenObject table)
    {
        var banner = Ui.Panel(table, "ResultBanner", 0, -14, 580, 66, TableColors.Gold, radius: 16, blocks: false);
        Ui.Panel(banner, "Inner", 0, 0, 572, 58, TableColors.PanelDark, radius: 13, blocks: false);
        var text = Ui.Label(banner, "ResultText", 0, 0, 556, 52, "", 24, TableColors.GoldText, bold: true).Get<TextLabel>()!;
        text.Wrap = true;
        var result = banner.Add<ResultBanner>(b =>
        {
            b.Message = text;
            // The inner panel is 8 units smaller each way, so tinting this outer image recolours
            // only the 4-unit rim.
            b.Frame = banner.Get<ImageView>();
            b.WinColor = TableColors.GoldText;
            b.OtherColor = TableColors.Gold.WithAlpha(0.7f);
        });
        banner.Hide();
        return result;
    }
}
