/*
 * Opens the history panel over hands built by HandJson and checks the rows, the verdict of each
 * hand, the detail tabs and the copied text. InLobby puts the token, the user id and the canned
 * answer in place before it loads the lobby; Open then clicks the button and waits for the list.
 * The verdict comes from the hand's own proof unless the client logged a check of that game at the
 * table. One last test opens the same panel from the table screen.
 */
using MorvelTeenPatti;
using TeenPatti.Protocol.Fairness;

/// <summary>The History screen against a canned account service: the list, a hand's detail, the proof's verdict, copy hand.</summary>
public sealed class HandHistoryScreenTests
{
    /// <summary>
    /// The caller owns the harness returned and disposes it.
    /// </summary>
    private static LobbyHarness InLobby(string answer)
    {
        var h = new LobbyHarness();
        h.Prefs.SetString(PrefKeys.Token, "tok-42");
        h.Answers["HAND_HISTORY"] = answer;
        h.Session.CurrentUser.Id = 42;
        h.Load(ScreenNames.MainLobby);
        h.Settle();
        return h;
    }

    private static void Open(LobbyHarness h)
    {
        Assert.True(h.Game.Click("HistoryButton"));
        h.Settle();
        h.Game.Pump();
    }


    [Fact]
    public void The_list_shows_time_stake_result_coins_and_the_mark_and_a_tampered_deck_fails_loudly()
    {
        // Listed newest first: the first hand's proof holds, while the deck of the second does not
        // follow from its seeds.
        using var h = InLobby(HandJson.Answer(HandJson.Hand("123456:2"), HandJson.Hand("123456:1", tamperDeck: true)));
        Open(h);

        Assert.True(h.Game.Object("HistoryPanel").IsShown);
        Assert.Contains("HAND_HISTORY", h.Tags());
        var view = h.Game.Object("HistoryPanel").Get<HandHistoryView>()!;
        Assert.Equal([HandVerdict.VerifiedFromProof, HandVerdict.Failed], view.Hands.Select(x => x.Verdict));
        var first = view.Rows[0].Text;
        // The expected time comes from the HandText helper, so this test does not fix the format
        // of the time.
        Assert.Contains(HandText.When(1_766_500_000_000), first);
        Assert.Contains("Classic 50", first);
        Assert.Contains("Won", first);
        Assert.Contains("+50", first);
        Assert.EndsWith("VERIFIED", first);
        Assert.EndsWith("FAILED", view.Rows[1].Text);
        // The rows exist whether or not they are filled, so with two hands the third must be
        // hidden; its parent is what carries the visibility.
        Assert.False(view.Rows[2].Owner.Parent!.IsShown);
        Assert.Contains(h.Game.Log.Lines, l => l.Contains("History: shuffle check of game 123456:1 FAILED: the deck does not follow from the seeds", StringComparison.Ordinal));

        // the newest hand is open; its proof verifies
        Assert.True(h.Game.Click("HandProofTab"));
        var body = h.Game.Object("HandBody").Get<TextLabel>()!;
        Assert.StartsWith("Shuffle: VERIFIED from the proof", body.Text);
        Assert.Contains("Commitment: " + DeckShuffle.Commitment(HandJson.ServerSeed), body.Text);
        // Both hands are shown in the same label, so body is read again after the switch and not
        // looked up anew.
        Assert.True(h.Game.Click("HistoryRow2"));
        Assert.True(h.Game.Click("HandProofTab"));
        Assert.StartsWith("Shuffle: CHECK FAILED: the deck does not follow from the seeds", body.Text);
        Assert.Equal(Looks.Red, body.Color);
    }

    [Fact]
    public void The_detail_shows_seats_steps_and_only_the_hands_the_player_was_shown_and_copy_hand_puts_it_on_the_clipboard()
    {
        using var h = InLobby(HandJson.Answer(HandJson.Hand("123456:1")));
        Open(h);

        Assert.Equal("Seats: 1. Asha (you), 2. Ravi", h.Game.Text("HandSeats"));
        var body = h.Game.Object("HandBody").Get<TextLabel>()!;
        // The pot adds up as the steps go: two boots of 50 make 100, and the chaal of 100 makes
        // 200. Asha has then paid 50 + 100 = 150 and wins 200, which is the net +50 checked below.
        Assert.Equal("Asha boot 50 (pot 50)\nRavi boot 50 (pot 100)\nAsha saw the cards\nAsha chaal 100 (pot 200)\nRavi packed", body.Text);
        Assert.True(h.Game.Click("HandShowdownTab"));
        Assert.StartsWith("Asha: ", body.Text);
        // Ravi packed without showing, so the player must not learn those cards from this tab.
        Assert.DoesNotContain("Ravi:", body.Text);
        Assert.Contains("Asha won, the others packed (pot 200)", body.Text);
        Assert.Contains("Your coins: paid 150, won 200, net +50", body.Text);

        Assert.True(h.Game.Click("CopyHandButton"));
        var copied = Assert.Single(h.Game.Share.Copied);
        Assert.True(h.Game.Object("HandCopied").IsShown);
        // Only this section is searched, because Ravi's name rightly appears among the steps and
        // the deck line covers every card. If a heading is missing, IndexOf gives -1 and the slice
        // throws.
        var shown = copied[copied.IndexOf("Cards you were shown:", StringComparison.Ordinal)..copied.IndexOf("Result:", StringComparison.Ordinal)];
        Assert.DoesNotContain("Ravi", shown);
        Assert.DoesNotContain(HandText.CardsOf(HandJson.RaviCards("123456:1")), shown);
        // Line ends are evened out first, so the check holds whichever kind the copied text uses.
        Assert.Contains("Steps:\n  Asha boot 50 (pot 50)", copied.Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Contains("Deck: ", copied); // the reveal, public once the game was over
        h.Game.Advance(PopUpController.CopiedNoticeSeconds + 0.1);
        Assert.False(h.Game.Object("HandCopied").IsShown);
    }

    /// <summary>
    /// The hand's own proof is sound in both rows, so the FAILED mark can only come from the check
    /// logged at the table, which outranks the proof. The mark alone would not show this in the
    /// passing row, where a proof also gives VERIFIED; the verdict does.
    /// </summary>
    [Theory]
    [InlineData(true, HandVerdict.CheckedAtTable, "VERIFIED")]
    [InlineData(false, HandVerdict.Failed, "FAILED")]
    public void The_clients_own_check_at_the_table_decides_the_mark(bool passed, HandVerdict verdict, string mark)
    {
        using var h = InLobby(HandJson.Answer(HandJson.Hand("123456:1")));
        var commitment = DeckShuffle.Commitment(HandJson.ServerSeed);
        ShuffleCheckLog.Of(h.Engine).Add(new ShuffleCheck("123456:1", passed, passed ? "" : "our own seed was not used", commitment,
            new ShuffleReveal("123456:1", HandJson.ServerSeed, [], [])));
        // a check of the same game id under another commitment (a server restarted since) is another game
        ShuffleCheckLog.Of(h.Engine).Add(new ShuffleCheck("123456:1", !passed, "", new string('0', 64), new ShuffleReveal("123456:1", [], [], [])));
        Open(h);

        var view = h.Game.Object("HistoryPanel").Get<HandHistoryView>()!;
        Assert.Equal(verdict, view.Hands[0].Verdict);
        Assert.EndsWith(mark, view.Rows[0].Text);
    }

    [Fact]
    public void A_refused_history_says_why_and_lists_nothing()
    {
        using var h = InLobby("""{"status":"ERROR","message":"Session expired."}""");
        Open(h);
        // The service's own message is shown as the status, and both the list and the detail stay
        // hidden.
        Assert.Equal("Session expired.", h.Game.Text("HistoryStatus"));
        Assert.False(h.Game.Object("HistoryRow1").IsShown);
        Assert.False(h.Game.Object("HandDetail").IsShown);
        Assert.True(h.Game.Click("HistoryClose"));
        Assert.False(h.Game.Object("HistoryPanel").IsShown);
    }

    [Fact]
    public void The_table_has_the_history_too()
    {
        // No history answer is set and nothing is settled: only the opening and closing of the
        // panel on this screen is checked.
        using var t = new ClientTableHarness();
        Assert.True(t.Game.Click("HistoryButton"));
        t.Game.Pump();
        Assert.True(t.Game.Object("HistoryPanel").IsShown);
        Assert.True(t.Game.Click("HistoryClose"));
        Assert.False(t.Game.Object("HistoryPanel").IsShown);
    }
}
