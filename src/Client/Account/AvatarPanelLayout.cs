/*
 * Builds the panel once, wires its buttons to the picker, the top bar and the caller's hide
 * action, and returns the picker. Highlights, marks and the panel itself start hidden, and the
 * picker and top bar receive the references they need to show them later.
 */
using System.Globalization;

/// <summary>
/// Lays out the avatar panel "AvtarPanel" (hidden at first): avatar buttons named "1" to "8", each with its
/// highlight "Selected" and its "Current" mark, a "Close" button (<see cref="AvatarPicker.Close"/>), a "Continue" button
/// (<see cref="TopBar.Continue"/>) and a corner "X" (<paramref name="hide"/>).
/// </summary>
public static class AvatarPanelLayout
{
    public static AvatarPicker Build(ScreenObject canvas, TopBar topBar, Action hide)
    {
        var panel = Ui.Group(canvas, "AvtarPanel", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 940, 580);
        Looks.Heading(box, "Heading", 0, -245, 700, "Choose Your Avatar", Looks.TitleSize);
        var selection = panel.Add<AvatarPicker>();

        var items = new AvatarChoice[LobbySprites.AvatarCount];
        // Four avatars fill a row: i = 5 is number 6, at x = -300 + 1 * 200 = -100 and y = -100 +
        // 190 = 90. A ninth would land at y = 280, over the buttons at 235.
        for (var i = 0; i < items.Length; i++)
        {
            var number = i + 1;
            var x = -300 + (i % 4) * 200;
            var y = -100 + (i / 4) * 190; // evenly between the heading and the buttons
            Ui.Panel(box, "Slot" + number.ToString(CultureInfo.InvariantCulture), x, y, 170, 170, Looks.RowDark, 16, blocks: false);
            var item = Ui.Image(box, number.ToString(CultureInfo.InvariantCulture), x, y, 150, 150, LobbySprites.Avatar(number));
            // item is declared inside the loop, so each handler keeps its own avatar.
            item.Add<Button>(b => b.AddHandler(() => selection.ClickOnAvatar(item)));
            // Four thin bars form a frame, leaving the picture visible; as children of the
            // highlight they show and hide together.
            var highlight = Ui.Group(item, "Selected", 0, 0, 170, 170);
            Ui.Panel(highlight, "Top", 0, -83, 170, 6, Looks.Gold, 3, blocks: false);
            Ui.Panel(highlight, "Bottom", 0, 83, 170, 6, Looks.Gold, 3, blocks: false);
            Ui.Panel(highlight, "Left", -83, 0, 6, 170, Looks.Gold, 3, blocks: false);
            Ui.Panel(highlight, "Right", 83, 0, 6, 170, Looks.Gold, 3, blocks: false);
            highlight.Hide();
            var tag = Ui.Panel(item, "Current", 0, 62, 110, 30, Looks.Gold, 15, blocks: false);
            Ui.Label(tag, "Text", 0, 0, 104, 26, "Current", Looks.SmallSize, Looks.Ink, bold: true);
            tag.Hide();
            items[i] = item.Add<AvatarChoice>(s => { s.Selected = highlight; s.Current = tag; });
        }
        selection.Avatars = items;

        var close = Looks.RedButton(box, "Close", -140, 235, 240, 62, "Close", selection.Close, Looks.HeadingSize);
        var next = Looks.GoldButton(box, "Continue", 140, 235, 240, 62, "Continue", topBar.Continue, Looks.HeadingSize);
        Looks.Keys(panel, next, close);
        Looks.CloseButton(box, "AvtarPanelX", 420, -240, hide);
        topBar.AvatarPanel = panel;
        panel.Hide();
        return selection;
    }
}
