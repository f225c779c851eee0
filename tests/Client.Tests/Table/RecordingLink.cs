/*
 * Table taps reach this component through ITableLink, because OnCreate claims that interface with
 * the engine. The request methods have TableRequests build the text and keep it in Sent, so a test
 * can compare whole strings, while the two ways of leaving are recorded apart in Left and
 * LeaveAsked.
 */
using MorvelTeenPatti;

/// <summary>Stands in for the connection controller: records the exact texts the table's taps would send.</summary>
public sealed class RecordingLink : GameComponent, ITableLink
{
    public List<string> Sent { get; } = new();
    public List<int> Left { get; } = new();
    public int LeaveAsked { get; private set; }

    protected override void OnCreate() => Engine.ClaimInstance<ITableLink>(this);

    /// <summary>
    /// Me and Stake are read from the context at each call, so a recorded text carries the values
    /// current at the tap.
    /// </summary>
    private string Me => Context.LocalId();
    private float Stake => Context.Session.BetAmount;

    public void CardSeeRequest() => Sent.Add(TableRequests.CardSeeRequest(Me));
    public void SendChaalAmount() => Sent.Add(TableRequests.ChaalAmount(Me, Stake));
    public void SendPackAmount() => Sent.Add(TableRequests.PackAmount(Me, Stake));
    public void SendShowRequest() => Sent.Add(TableRequests.ShowRequest(Me, Stake));
    public void SideShowAcceptance(string to, bool accept) => Sent.Add(TableRequests.SideShowAcceptance(Me, to, accept));
    public void SendSeed(string gameId, string seed) => Sent.Add(TableRequests.PlayerSeed(Me, gameId, seed));
    public void StandUp() => Sent.Add(TableRequests.StandUp(Me));
    public void SitIn() => Sent.Add(TableRequests.GameRequest(Context.Session.CurrentUser.Name, Context.Session.CurrentUser.Image, Context.Session.CurrentUser.Coins));
    public void LeaveTable(int type) => Left.Add(type);
    public void LeaveGame() => LeaveAsked++;
}
