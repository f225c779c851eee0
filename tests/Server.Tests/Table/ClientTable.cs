using MorvelTeenPatti;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// The real client table screen of one player at a harness table, on a headless engine with the test clock. Every
/// text the table delivers to that player goes into its table controller under the table server's name; its taps
/// become that player's requests, handed to the table once the tap is over (as the realtime link would).
/// </summary>
internal sealed class ClientTable : IDisposable
{
    public const string ServerName = "TableServer";

    private readonly ServerTableHarness _table;
    private readonly ForwardingLink _link;

    public ClientTable(ServerTableHarness table, string id)
    {
        _table = table;
        Id = id;
        Game = new HeadlessGame(new GameSettings { TableServerName = ServerName });
        var e = Game.Engine;
        e.Lifecycle.Build(() => e.CreateRoot("SessionManager").Add<SessionManager>());
        var session = Game.Context.Session;
        session.CurrentUser.Id = int.Parse(id, System.Globalization.CultureInfo.InvariantCulture);
        session.CurrentUser.Name = "p" + id;
        session.GameVariation = table.Settings.Variation;
        session.BootAmount = table.Settings.BootAmount;
        session.MaxBetAmount = table.Settings.MaxBetAmount;
        session.MaxBlindBet = table.Settings.MaxBlindBetAmount;
        session.PotLimit = table.Settings.PotLimit;
        ForwardingLink? link = null;
        e.Screens.Register(TableScreen.ScreenName, en =>
        {
            Manager = TableScreen.Build(en);
            link = en.CreateRoot("TestLink").Add<ForwardingLink>();
            en.ClaimInstance<ITableLink>(link);
        });
        e.LoadScreen(TableScreen.ScreenName);
        Game.Pump();
        _link = link!;
        var previous = table.Transport.OnDelivery;
        table.Transport.OnDelivery = (member, text) =>
        {
            previous?.Invoke(member, text);
            if (member == Id) Deliver(text);
        };
    }

    public string Id { get; }
    public HeadlessGame Game { get; }
    public TableController Manager { get; private set; } = null!;
    public GameControls Controls => Manager.Controls!;
    public SeatView Me => Manager.CurrentPlayer!;

    /// <summary>The betting panel is up.</summary>
    public bool PanelShown => Controls.Owner.IsShown;

    public bool Shown(string name) => Game.Engine.FindObject(name) is { IsShown: true };

    public string Text(string name) => Game.Text(name);

    /// <summary>Taps a button like the player would, then sends what the tap asked for.</summary>
    public void Tap(string button)
    {
        Assert.True(Game.Click(button), "could not tap " + button);
        foreach (var request in _link.TakeSent()) _table.Say(Id, request);
    }

    private void Deliver(string text)
    {
        Manager.ChatReceived(ServerName, text);
        // the harness table deals without its display pause; the screen still plays the deal before the next text
        if (text.Contains("\"CARDS_INFO\"", StringComparison.Ordinal)) Game.Advance(DealSeconds);
    }

    /// <summary>How long the screen's deal animation takes to put the cards on the seats, with a margin.</summary>
    private const double DealSeconds = 0.8;

    public void Dispose() => Game.Dispose();
}
