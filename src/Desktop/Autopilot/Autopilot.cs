/*
 * Drives the game from sign-in to leaving the table, one small action at a time, by clicking the
 * buttons a player would use. Step is called each frame: it notes screen changes, enforces the
 * time limit, records what TableMoments reports, and then lets the handler for the current screen
 * act. Two stopwatches steer this, _stage for the limits and _sinceAction for the pause between
 * actions. Table asks PilotMoves for each move and sets _leaving once enough games are played;
 * reaching the lobby after that ends the run. Once ExitCode is set, Step does nothing more.
 */
using System.Diagnostics;
using MorvelTeenPatti;
using TeenPatti.Desktop.App;

namespace TeenPatti.Desktop.Autopilot;


/// <summary>
/// Plays the game by itself through the screens' own buttons and fields: signs in as a fresh user, opens the first
/// Classic stake, plays every own turn with the bots' strategy, answers side-show requests, and after the asked
/// number of games leaves the table through the quit pop-up. Each stage has a real-time bound; missing one ends
/// the run with a failure.
/// </summary>
public sealed class Autopilot
{
    public static readonly TimeSpan DefaultScreenLimit = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultGameLimit = TimeSpan.FromSeconds(300);
    /// <summary>
    /// Shortest pause after a successful press, a screen change or the start of a turn.
    /// </summary>
    private static readonly TimeSpan ThinkTime = TimeSpan.FromSeconds(1.2);
    private readonly TimeSpan _screenLimit;
    private readonly TimeSpan _gameLimit;

    private readonly int _gamesWanted;
    private readonly Action<string> _report;
    private readonly Stopwatch _stage = Stopwatch.StartNew();
    private readonly Stopwatch _sinceAction = Stopwatch.StartNew();
    private readonly PilotMoves _moves;
    private readonly string _user;
    private readonly string _password;
    private string? _screen;
    private bool _loginSent;
    /// <summary>
    /// Set once the games are played. It switches the table to the shorter screen limit and makes
    /// the lobby the end of the run.
    /// </summary>
    private bool _leaving;
    private readonly TableMoments _moments;
    /// <summary>
    /// Keeps one side-show pop-up from being answered twice; cleared when the pop-up is seen
    /// closed.
    /// </summary>
    private bool _sideShowAnswered;
    /// <summary>
    /// True from the start of the own turn until a move other than See has gone through.
    /// </summary>
    private bool _turnOpen;

    public Autopilot(int gamesWanted, TableMoments moments, Action<string> report, int? seed = null,
        TimeSpan? screenLimit = null, TimeSpan? gameLimit = null)
    {
        _screenLimit = screenLimit ?? DefaultScreenLimit;
        _gameLimit = gameLimit ?? DefaultGameLimit;
        _gamesWanted = gamesWanted;
        _moments = moments;
        _report = report;
        var s = seed ?? Random.Shared.Next();
        _moves = new PilotMoves(s);
        // The seed reaches only the moves. Name and password come from new GUIDs, so runs with the
        // same seed still sign in as different users. Four bytes give eight hex digits after
        // "pilot".
        _user = "pilot" + Convert.ToHexString(Guid.NewGuid().ToByteArray()[..4]).ToLowerInvariant();
        _password = Convert.ToBase64String(Guid.NewGuid().ToByteArray())[..16];
    }

    public int GamesPlayed => _moments.GamesEnded;

    /// <summary>Null while running; the exit code once finished (0 done, 3 a stage took too long).</summary>
    public int? ExitCode { get; private set; }

    /// <summary>
    /// Null unless a stage ran out of time.
    /// </summary>
    public string? Failure { get; private set; }

    /// <summary>Once a frame, after the engine's tick and the moments' step.</summary>
    public void Step(GameEngine engine)
    {
        if (ExitCode is not null) return;
        if (engine.CurrentScreen != _screen)
        {
            _screen = engine.CurrentScreen;
            _stage.Restart();
            _sinceAction.Restart();
            _report("autopilot: screen " + _screen);
        }
        // The table limit applies to each game, because _stage restarts whenever one ends.
        var limit = _screen == ScreenNames.Table && !_leaving ? _gameLimit : _screenLimit;
        if (_stage.Elapsed > limit)
        {
            Fail($"stuck on screen '{_screen}' for {limit.TotalSeconds:F0} s" + (_screen == ScreenNames.Table ? $" after {GamesPlayed} game(s)" : ""));
            return;
        }
        if (_moments.JustEnded)
        {
            _moves.BlindBets = 0;
            _stage.Restart();
            _report($"autopilot: game {GamesPlayed} over");
        }
        // Noted before the pause check below, so a turn that begins during the pause is still
        // remembered in _turnOpen.
        if (_moments.TurnBegan)
        {
            _turnOpen = true;
            _sinceAction.Restart();
        }
        if (_sinceAction.Elapsed < ThinkTime) return;
        // A message box is dismissed before anything else, and that press uses up this step.
        if (DismissMessages(engine)) return;
        switch (_screen)
        {
            case ScreenNames.Login: Login(engine); break;
            case ScreenNames.MainLobby:
                if (_leaving) { Finish(); break; }
                // One panel is closed per step, so ClassicButton is pressed only when neither
                // close button could be.
                if (Press(engine, "AvtarPanelX") || Press(engine, "Close")) break;
                Press(engine, "ClassicButton");
                break;
            case ScreenNames.BetSelection: FirstStake(engine); break;
            case ScreenNames.Table: Table(engine); break;
        }
    }

    private void Fail(string why)
    {
        Failure = why;
        ExitCode = 3;
        _report("autopilot: failed: " + why);
    }

    private void Finish()
    {
        ExitCode = 0;
        _report($"autopilot: done after {GamesPlayed} game(s)");
    }

    private bool DismissMessages(GameEngine engine) => Press(engine, "PopUpOk");

    /// <summary>
    /// Clicks the first usable button with this owner name and restarts the pause. If the engine
    /// refuses the click, the search goes on to the next match; false means nothing was pressed and
    /// the caller may try again next frame.
    /// </summary>
    private bool Press(GameEngine engine, string name)
    {
        foreach (var b in engine.FindAll<Button>())
        {
            if (b.Owner.Name != name || !b.IsActive || !b.Owner.IsShown || !b.Interactable) continue;
            if (!engine.Input.Click(b)) continue;
            _sinceAction.Restart();
            return true;
        }
        return false;
    }

    private void Login(GameEngine engine)
    {
        // Leaves the sent login time to work. The ten seconds count from entering the screen,
        // after which the form is filled in and sent again.
        if (_loginSent && _stage.Elapsed < TimeSpan.FromSeconds(10)) return;
        var user = engine.FindObject("username")?.Get<TextInput>();
        var pass = engine.FindObject("password")?.Get<TextInput>();
        if (user is null || pass is null) return;
        Type(engine, user, _user);
        Type(engine, pass, _password);
        if (Press(engine, "LoginButton")) { _loginSent = true; _report("autopilot: signing in as " + _user); }
    }

    /// <summary>
    /// Empties the field first, so a repeated login does not append to the old text. The loop
    /// relies on each Backspace shortening the text.
    /// </summary>
    private static void Type(GameEngine engine, TextInput field, string text)
    {
        engine.Input.Focus(field);
        while (field.Text.Length > 0) engine.Input.Press(Key.Backspace);
        engine.Input.TypeText(text);
        engine.Input.Focus(null);
    }

    private void FirstStake(GameEngine engine)
    {
        // Takes the first shown cell in the engine's order. Without one, or if the click is
        // refused, the next frame tries again.
        var cell = engine.FindAll<PriceCell>().FirstOrDefault(c => c.Owner.IsShown);
        if (cell?.Owner.Get<Button>() is { } b && engine.Input.Click(b)) _sinceAction.Restart();
    }

    private void Table(GameEngine engine)
    {
        var table = engine.FindAll<TableController>().FirstOrDefault();
        if (table is null) return;
        if (_leaving)
        {
            // Leaving takes two presses: LeaveButton while no confirmation is up, then QuitYes.
            if (!Press(engine, "QuitYes")) Press(engine, "LeaveButton");
            return;
        }

        // With _gamesWanted at zero or below this is never met, and play goes on. Restarting
        // _stage gives leaving its own full time limit.
        if (_gamesWanted > 0 && GamesPlayed >= _gamesWanted && !_moments.Over)
        {
            _leaving = true;
            _stage.Restart();
            return;
        }

        if (table.AskSideShowPopUp?.IsShown == true)
        {
            if (!_sideShowAnswered && Press(engine, _moves.AcceptSideShow(table) ? "AcceptButton" : "RejectButton")) _sideShowAnswered = true;
            return;
        }
        _sideShowAnswered = false;

        // One move per turn, and only while the own hand is still in play.
        if (!_turnOpen || table.Controls?.Owner.IsShown != true) return;
        // A missing player also fails this pattern, which closes the turn.
        if (table.CurrentPlayer?.MyStatus is not (PlayerStatus.Blind or PlayerStatus.Seen)) { _turnOpen = false; return; }
        var seeOffered = Shown(engine, "SeeButton");
        var move = _moves.Choose(table, Shown(engine, "SideShowButton"), Shown(engine, "ShowButton"), seeOffered);
        // Raise uses the non-short-circuit | on purpose: PlusButton changes the stake and
        // ChaalButton must still be pressed to place it. With || a successful first press would
        // skip the second.
        var done = move switch
        {
            BotStrategy.Move.See => Press(engine, "SeeButton"),
            BotStrategy.Move.Pack => Press(engine, "PackButton"),
            BotStrategy.Move.Show => Press(engine, "ShowButton"),
            BotStrategy.Move.SideShow => Press(engine, "SideShowButton"),
            BotStrategy.Move.Raise => Press(engine, "PlusButton") | Press(engine, "ChaalButton"),
            _ => Press(engine, "ChaalButton"),
        };
        if (!done) done = Press(engine, "ChaalButton");
        // Looking at the cards does not finish the turn, so after the pause Choose runs again, now
        // with a hand to judge. A failed press also leaves the turn open for another try.
        if (done && move != BotStrategy.Move.See) _turnOpen = false;
        // Counts bets made blind; PilotMoves passes the count to the strategy, and Step resets it
        // after each game.
        if (done && move is BotStrategy.Move.Chaal or BotStrategy.Move.Raise && table.CurrentPlayer?.MyStatus == PlayerStatus.Blind) _moves.BlindBets++;
    }

    private static bool Shown(GameEngine engine, string name) =>
        engine.FindAll<Button>().Any(b => b.Owner.Name == name && b.Owner.IsShown && b.Interactable);
}
