/*
 * Turns each tap on the table screen into the text that TableRequests builds and queues it, until
 * TakeSent hands the queue over in tap order. Player id and stake are read from Context when the
 * tap arrives, so a stake changed between two taps shows up in the second text only.
 */
using MorvelTeenPatti;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Stands in for the client's connection controller: keeps the request texts the table screen's taps write.</summary>
internal sealed class ForwardingLink : GameComponent, ITableLink
{
    private readonly List<string> _sent = [];

    private string Me => Context.LocalId();
    private float Stake => Context.Session.BetAmount;

    public List<string> TakeSent()
    {
        // Copied first, because clearing the same list would empty the result too.
        var sent = _sent.ToList();
        _sent.Clear();
        return sent;
    }

    public void CardSeeRequest() => _sent.Add(TableRequests.CardSeeRequest(Me));
    public void SendChaalAmount() => _sent.Add(TableRequests.ChaalAmount(Me, Stake));
    public void SendPackAmount() => _sent.Add(TableRequests.PackAmount(Me, Stake));
    public void SendShowRequest() => _sent.Add(TableRequests.ShowRequest(Me, Stake));
    public void SideShowAcceptance(string to, bool accept) => _sent.Add(TableRequests.SideShowAcceptance(Me, to, accept));
    public void LeaveTable(int type) { }
    public void LeaveGame() { }
}
