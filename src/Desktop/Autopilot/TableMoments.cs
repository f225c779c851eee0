using System.Globalization;
using MorvelTeenPatti;
using TeenPatti.Desktop.App;

namespace TeenPatti.Desktop.Autopilot;


/// <summary>
/// Watches the table screen for the moments worth a screenshot — the deal, the local player's turn, the
/// showdown with its result banner — and counts the games that ended (a winner's crown or rays, the draw panel or
/// the result banner appearing).
/// </summary>
public sealed class TableMoments(Screenshots shots)
{
    private bool _wasTurn;
    private bool _wasDealt;
    private bool _wasOver;

    public int GamesEnded { get; private set; }

    /// <summary>True on the frame a game's end first shows.</summary>
    public bool JustEnded { get; private set; }

    /// <summary>Whether the end of the last game is still on show.</summary>
    public bool Over => _wasOver;

    /// <summary>True on the frame the local player's controls first show.</summary>
    public bool TurnBegan { get; private set; }

    public static TableController? Table(GameEngine engine) =>
        engine.CurrentScreen == ScreenNames.Table ? engine.FindAll<TableController>().FirstOrDefault() : null;

    public void Step(GameEngine engine)
    {
        JustEnded = false;
        TurnBegan = false;
        var table = Table(engine);
        if (table is null) { _wasTurn = _wasDealt = _wasOver = false; return; }
        var game = (GamesEnded + 1).ToString(CultureInfo.InvariantCulture);

        var over = table.PlayerList.Append(table.CurrentPlayer).Any(p => p?.WinningRays?.IsShown == true || p?.Crown?.IsShown == true)
                   || table.DrawResultPanel?.IsShown == true || table.ResultBanner?.Owner.IsShown == true;
        if (over && !_wasOver)
        {
            shots.Request("showdown-" + game, 40);
            GamesEnded++;
            JustEnded = true;
        }
        _wasOver = over;

        var dealt = table.CurrentPlayer?.Card1?.Owner.IsShown == true;
        if (dealt && !_wasDealt) shots.Request("deal-" + game, 50);
        _wasDealt = dealt;

        var turn = table.Controls?.Owner.IsShown == true;
        if (turn && !_wasTurn)
        {
            shots.Request("turn-" + game, 10);
            TurnBegan = true;
        }
        _wasTurn = turn;
    }
}
