using System.Globalization;
using MorvelTeenPatti;

namespace TeenPatti.Desktop.Bench;


/// <summary>
/// The real table screen kept busy for the frame benchmark: a Morvel table with five seats (the local player and
/// four opponents), boots collected, cards dealt, the jokers shown and the local hand seen; then turn after turn
/// fed to the table controller as the table server would post them: each turn starts a seat's timer, a side-show
/// request draws the line between two seats, and the answer flies the coins to the pot. No connection is made;
/// the texts go straight to the controller.
/// </summary>
public sealed class BenchTable
{
    public const string ScreenName = "BenchTable";
    private const int LocalId = 57;
    private static readonly int[] Ids = [31, 42, 57, 64, 75];
    private static readonly string[] Names = ["Ravi", "Meera", "You", "Kabir", "Σοφία"];
    private readonly TableController _table;
    private readonly string _server;
    private int _frame;
    private int _turn;
    private int _pot;

    private BenchTable(TableController table, string server)
    {
        _table = table;
        _server = server;
    }

    public static void Register(GameEngine engine) => engine.Screens.Register(ScreenName, e =>
    {
        LongLivedObjects.Create(e);
        TableScreen.Build(e);
    });

    /// <summary>Loads the table and seats and deals to five players.</summary>
    public static BenchTable Start(GameEngine engine)
    {
        engine.LoadScreen(ScreenName);
        GameContext.Of(engine).Session.CurrentUser.Id = LocalId;
        GameContext.Of(engine).Session.GameVariation = TableVariation.Morvel;
        var table = engine.FindAll<TableController>().Single();
        var bench = new BenchTable(table, engine.Services.Settings.TableServerName);
        bench.Deal();
        return bench;
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Send(string text) => _table.ChatReceived(_server, text);

    private void Deal()
    {
        var seats = string.Join(",", Ids.Select((id, k) =>
            $$"""{"PLAYER_ID":"{{I(id)}}","DISPLAY_NAME":"{{Names[k]}}","TABLE_POS":"{{I(k)}}","PLAYER_STATUS":"1","CARD_PLAYER_ARRAY":[-1,-1,-1],"REAL_CARD":[-1,-1,-1],"TOTAL_COINS":"25000"}"""));
        Send($$"""{"TAG":"ROOM_INFO","ROOM_MESSAGE":"Welcome to the table","ROOM_DATA":[{{seats}}]}""");
        Send("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"A new game begins"}""");
        foreach (var id in Ids)
        {
            _pot += 100;
            Send($$"""{"TAG":"COLLECT_BOOT_AMOUNT","ROOM_MESSAGE":"Boot of 100","BOOT_AMOUNT":"100","TOTAL_COINS":"24900","PLAYER_ID":"{{I(id)}}","TOTAL_BET_AMOUNT":"{{I(_pot)}}"}""");
        }
        var cards = string.Join(",", Ids.Select(id => id == LocalId
            ? $$"""{"PLAYER_ID":"{{I(id)}}","REAL_CARD":[12,25,38],"CARD_PLAYER_ARRAY":[12,25,38]}"""
            : $$"""{"PLAYER_ID":"{{I(id)}}","REAL_CARD":[52,52,52],"CARD_PLAYER_ARRAY":[52,52,52]}"""));
        Send($$"""{"TAG":"CARDS_INFO","ROOM_MESSAGE":"Cards are dealt","CARD_DATA":[{{cards}}]}""");
        Send("""{"TAG":"JOKER_CARDS","VALUE":[7,20,33]}""");
        Send($$"""{"TAG":"CARD_SEEN","ROOM_MESSAGE":"You saw your cards","PLAYER_ID":"{{I(LocalId)}}"}""");
    }

    /// <summary>Call once a frame (after the tick): every 40 frames a turn starts, 24 frames later it is answered.</summary>
    public void Step()
    {
        var phase = _frame++ % 40;
        var id = Ids[_turn % Ids.Length];
        if (phase == 0)
        {
            Send($$"""{"TAG":"ROOM_BETTING","PLAYER_ID":"{{I(id)}}","ROOM_MESSAGE":"{{Names[_turn % Ids.Length]}} to act","TOTAL_BET_AMOUNT":"{{I(_pot)}}","TOTAL_COINS":"24000","PREVIOUS_PLAYER_STATUS":"1","BET_AMOUNT":"100","TOTAL_ACTIVE_PLAYERS":"5"}""");
            var next = Ids[(_turn + 1) % Ids.Length];
            if (id != LocalId && next != LocalId)
                Send($$"""{"TAG":"SIDE_SHOW_TRANSFER","ROOM_MESSAGE":"Side show asked","SIDE_SHOW_FROM_ID":"{{I(id)}}","SIDE_SHOW_TO_ID":"{{I(next)}}"}""");
        }
        else if (phase == 24)
        {
            _pot += 100;
            Send($$"""{"TAG":"PLAYER_RESPONDED","ROOM_MESSAGE":"Blind 100","PLAYER_ID":"{{I(id)}}","BET_AMOUNT":"100","TOTAL_BET_AMOUNT":"{{I(_pot)}}","TOTAL_COINS":"24000","BET_COIN":"{{I(_pot / 5)}}"}""");
            _turn++;
        }
    }
}
