/// <summary>Builds the History overlay on its own canvas above a screen: the list on the left, the hand's detail on the right.</summary>
public static class HandHistoryLayout
{
    /// <summary>Above the table's own pop-ups, below the long-lived pop-up canvas.</summary>
    public const int Layer = 6;

    /// <summary>
    /// The overlay is returned hidden, so nothing shows until the caller runs Open, which shows the
    /// panel and asks for the hands. All controls are made before the view because the view takes
    /// them as properties.
    /// </summary>
    public static HandHistoryView Build(GameEngine engine)
    {
        var canvas = Ui.Canvas(engine, "HistoryCanvas", Layer);
        var pop = Ui.Group(canvas, "HistoryPanel", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(pop);
        var frame = Looks.Card(pop, "HistoryFrame", 0, 0, 1220, 680);
        Looks.Heading(frame, "HistoryTitle", -300, -300, 560, "HAND HISTORY");
        // The button handlers below capture this variable, not its present value, so they reach
        // the view assigned near the end. Until then it is null and the ?. turns a press into
        // nothing.
        HandHistoryView? view = null;
        var close = Looks.CloseButton(frame, "HistoryClose", 572, -302, () => view?.Close());
        Looks.Keys(pop, null, close);

        var rows = new List<TextLabel>();
        for (var i = 0; i < HandHistoryView.RowsPerPage; i++)
        {
            // A for loop has one i shared by all its lambdas. Without this copy every button would
            // call PickRow(10), the value i holds after the loop, instead of its own row.
            var row = i;
            // Rows are 47 apart and 42 high, which leaves a gap of 5: the first is centred at -240
            // and the tenth at -240 + 9 * 47 = 183, above the paging buttons at 248.
            var button = Ui.Button(frame, "HistoryRow" + (i + 1), -300, -240 + i * 47, 570, 42, null, () => view?.PickRow(row), Looks.RowDark, radius: 8);
            // The view gets the label only and shows or hides the row through the label's
            // Owner.Parent, so the label must stay a direct child of its button. The list order is
            // the row order: entry i shows what PickRow(i) selects.
            rows.Add(Ui.Label(button, "Text", 0, 0, 550, 40, "", 17, Looks.Cream, TextAlign.Left).Get<TextLabel>()!);
            button.Hide();
        }
        Looks.GreenButton(frame, "HistoryPrevious", -500, 248, 130, 44, "< Newer", () => view?.PreviousPage(), Looks.SmallSize);
        var page = Ui.Label(frame, "HistoryPage", -300, 248, 240, 40, "", Looks.SmallSize, Looks.Muted).Get<TextLabel>();
        Looks.GreenButton(frame, "HistoryNext", -100, 248, 130, 44, "Older >", () => view?.NextPage(), Looks.SmallSize);
        var status = Looks.Text(frame, "HistoryStatus", -300, 296, 570, 40, "", Looks.SmallSize, Looks.GoldLight).Get<TextLabel>();

        var detail = Ui.Group(frame, "HandDetail", 300, 0, 580, 640);
        var heading = Looks.Text(detail, "HandHeading", 0, -290, 570, 46, "", 17, Looks.GoldLight, TextAlign.Left).Get<TextLabel>();
        var seats = Looks.Text(detail, "HandSeats", 0, -246, 570, 40, "", 16, Looks.Muted, TextAlign.Left).Get<TextLabel>();
        Looks.GoldButton(detail, "HandStepsTab", -190, -202, 180, 40, "Steps", () => view?.ShowSteps(), Looks.SmallSize);
        Looks.GoldButton(detail, "HandShowdownTab", 0, -202, 180, 40, "Showdown", () => view?.ShowShowdown(), Looks.SmallSize);
        Looks.GoldButton(detail, "HandProofTab", 190, -202, 180, 40, "Proof", () => view?.ShowProof(), Looks.SmallSize);
        Ui.Panel(detail, "HandBodyBack", 0, 20, 576, 390, Looks.RowDark, 10, blocks: false);
        var body = Looks.Text(detail, "HandBody", 0, 20, 556, 380, "", 16, Looks.Cream, TextAlign.Left).Get<TextLabel>();
        // Both step buttons sit in one group so that the view can show or hide them together.
        var paging = Ui.Group(detail, "StepPaging", -115, 248, 330, 44);
        Looks.GreenButton(paging, "StepsEarlier", -85, 0, 150, 44, "< Earlier", () => view?.EarlierSteps(), Looks.SmallSize);
        Looks.GreenButton(paging, "StepsLater", 85, 0, 150, 44, "Later >", () => view?.LaterSteps(), Looks.SmallSize);
        Looks.GoldButton(detail, "CopyHandButton", 190, 248, 190, 44, "Copy hand", () => view?.CopyHand(), Looks.SmallSize);
        var copied = Ui.Label(detail, "HandCopied", 120, 296, 330, 32, "Hand copied", Looks.SmallSize, Looks.GoldLight, bold: true);
        copied.Hide();
        // Stays hidden until a hand is selected; Select shows it for an index of 0 or more and
        // hides it for -1.
        detail.Hide();

        view = pop.Add<HandHistoryView>(v =>
        {
            v.Rows = rows;
            v.Status = status;
            v.PageLabel = page;
            v.Detail = detail;
            v.Heading = heading;
            v.Seats = seats;
            v.Body = body;
            v.StepPaging = paging;
            v.CopiedNotice = copied;
        });
        pop.Hide();
        return view;
    }
}
