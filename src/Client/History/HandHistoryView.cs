/// <summary>
/// The History screen, an overlay on the main lobby and on the table: the player's recent hands from "HAND_HISTORY",
/// ten to a page (time, stake, result, coins, the verified mark), and the chosen hand's detail in three parts (the
/// steps, the hands shown with the result, the proof with its verification), with "copy hand" for a plain-text
/// summary on the clipboard. Each hand's mark is this client's own check when it made one in this run, else the stored
/// proof verified here with the table's verifier.
/// </summary>
public sealed class HandHistoryView : GameComponent
{
    public const int RowsPerPage = 10;
    public const int StepsPerPage = 16;

    private readonly List<(HandRecord Hand, HandVerdict Verdict, string Problem)> _hands = [];
    private int _page;
    private int _selected = -1;
    private int _stepPage;
    private DetailPart _part = DetailPart.Steps;
    private TimedCall? _noticeTimer;

    private enum DetailPart { Steps, Showdown, Proof }

    private int ListPages => Math.Max(1, (_hands.Count + RowsPerPage - 1) / RowsPerPage);

    public IReadOnlyList<TextLabel> Rows { get; set; } = [];
    public TextLabel? Status { get; set; }
    public TextLabel? PageLabel { get; set; }
    public ScreenObject? Detail { get; set; }
    public TextLabel? Heading { get; set; }
    public TextLabel? Seats { get; set; }
    public TextLabel? Body { get; set; }

    /// <summary>Earlier and later steps: shown with the steps of a hand that has more than one page of them.</summary>
    public ScreenObject? StepPaging { get; set; }
    public ScreenObject? CopiedNotice { get; set; }

    /// <summary>The hands of the last answer, newest first, with their verdicts.</summary>
    public IReadOnlyList<(HandRecord Hand, HandVerdict Verdict, string Problem)> Hands => _hands;

    /// <summary>Shows the screen and asks for the history afresh.</summary>
    public void Open()
    {
        Owner.Show();
        _hands.Clear();
        _page = 0;
        Select(-1);
        Fill();
        if (Engine.GetInstance<AccountApi>() is not { } api)
        {
            SetStatus("The history could not be loaded. Try again later.");
            return;
        }
        SetStatus("Loading your hands...");
        StartRoutine(api.FetchData(new AccountForm("HAND_HISTORY"), OnAnswer));
    }

    public void Close() => Owner.Hide();

    private void OnAnswer(string text, bool success)
    {
        if (!success)
        {
            SetStatus("The history could not be loaded. Try again later.");
            return;
        }
        var answer = JReader.ReadOrAbsent(text);
        if (answer["status"].Text != "OK")
        {
            SetStatus(answer["message"].Text is { Length: > 0 } m ? m : "The history could not be loaded.");
            return;
        }
        var own = ShuffleCheckLog.Of(Engine);
        foreach (var node in answer["data"])
            if (HandRecord.Read(node) is { } hand)
            {
                var (verdict, problem) = HandProof.Judge(hand, own);
                if (verdict == HandVerdict.Failed) Context.Debug("History: shuffle check of game " + hand.GameId + " FAILED: " + problem);
                _hands.Add((hand, verdict, problem));
            }
        SetStatus(_hands.Count == 0 ? "No hands yet: play a game first." : "");
        Fill();
        if (_hands.Count > 0) Select(0);
    }

    public void NextPage() => TurnPage(+1);

    public void PreviousPage() => TurnPage(-1);

    private void TurnPage(int by)
    {
        _page = Math.Clamp(_page + by, 0, ListPages - 1);
        Fill();
    }

    /// <summary>Picks the hand in row <paramref name="row"/> of the page shown.</summary>
    public void PickRow(int row)
    {
        var index = _page * RowsPerPage + row;
        if (index < _hands.Count) Select(index);
    }

    public void ShowSteps() => ShowPart(DetailPart.Steps);

    public void ShowShowdown() => ShowPart(DetailPart.Showdown);

    public void ShowProof() => ShowPart(DetailPart.Proof);

    public void EarlierSteps()
    {
        _stepPage = Math.Max(0, _stepPage - 1);
        FillDetail();
    }

    public void LaterSteps()
    {
        if (_selected < 0) return;
        var pages = Math.Max(1, (_hands[_selected].Hand.Steps.Count + StepsPerPage - 1) / StepsPerPage);
        _stepPage = Math.Min(pages - 1, _stepPage + 1);
        FillDetail();
    }

    /// <summary>"copy hand": the chosen hand as plain text on the clipboard, with a short notice.</summary>
    public void CopyHand()
    {
        if (_selected < 0) return;
        var (hand, verdict, problem) = _hands[_selected];
        Engine.Services.Share.CopyToClipboard(HandText.Summary(hand, verdict, problem));
        if (CopiedNotice is null) return;
        CopiedNotice.Show();
        _noticeTimer?.Cancel();
        _noticeTimer = CallAfter(PopUpController.CopiedNoticeSeconds, () => CopiedNotice.Hide());
    }

    private void ShowPart(DetailPart part)
    {
        _part = part;
        FillDetail();
    }

    private void Select(int index)
    {
        _selected = index;
        _stepPage = 0;
        _part = DetailPart.Steps;
        if (index < 0) Detail?.Hide();
        else Detail?.Show();
        FillDetail();
    }

    private void Fill()
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            var index = _page * RowsPerPage + i;
            var row = Rows[i];
            if (index < _hands.Count)
            {
                row.Text = HandText.Row(_hands[index].Hand, _hands[index].Verdict);
                row.Color = _hands[index].Verdict == HandVerdict.Failed ? Looks.Red.WithAlpha(1) : index == _selected ? Looks.GoldLight : Looks.Cream;
                row.Owner.Parent?.Show();
            }
            else row.Owner.Parent?.Hide();
        }
        if (PageLabel is not null) PageLabel.Text = _hands.Count == 0 ? "" : $"Page {_page + 1} of {ListPages}";
    }

    private void FillDetail()
    {
        Fill();
        if (_selected < 0 || Body is null) return;
        var (hand, verdict, problem) = _hands[_selected];
        if (Heading is not null) Heading.Text = HandText.Heading(hand);
        if (Seats is not null) Seats.Text = HandText.Seats(hand);
        var morePages = _part == DetailPart.Steps && hand.Steps.Count > StepsPerPage;
        if (morePages) StepPaging?.Show();
        else StepPaging?.Hide();
        Body.Color = _part == DetailPart.Proof && verdict == HandVerdict.Failed ? Looks.Red.WithAlpha(1) : Looks.Cream;
        Body.Text = _part switch
        {
            DetailPart.Steps => string.Join('\n', hand.Steps.Skip(_stepPage * StepsPerPage).Take(StepsPerPage).Select(s => HandText.Step(hand, s))),
            DetailPart.Showdown => string.Join('\n', HandText.Showdown(hand).DefaultIfEmpty("You were shown no hand.")
                .Append("").Append(HandText.Result(hand)).Append(HandText.Coins(hand))),
            _ => string.Join('\n', HandText.Proof(hand, verdict, problem)),
        };
    }

    private void SetStatus(string text)
    {
        if (Status is not null) Status.Text = text;
    }
}
