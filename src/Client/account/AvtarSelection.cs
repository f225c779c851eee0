/// <summary>
/// The avatar panel: item i of <see cref="Avtar"/> is avatar number i + 1. A press announces the pick through
/// <see cref="GameDelegate.onSelectAvtar"/> and highlights that item only; closing refreshes the account. The
/// avatar the account has now carries a "Current" mark.
/// </summary>
public sealed class AvtarSelection : Component
{
    public selectAvtar[] Avtar { get; set; } = [];

    protected internal override void OnShown()
    {
        ResetAll();
        var image = SessionManager.Instance.CurrentUser.Image;
        for (var i = 0; i < Avtar.Length; i++) Avtar[i].MarkCurrent(image == i + 1);
    }

    /// <summary>Every avatar button passes its own object, whose name is the avatar's number.</summary>
    public void ClickOnAvtar(ScreenObject btn)
    {
        GameDelegate.selectAvtarName(btn.Name);
        NumberText.TryParseInt(btn.Name, out var n);
        Log.Debug("Avtar selected: " + NumberText.Integer(n));
        for (var i = 0; i < Avtar.Length; i++)
        {
            if (n == i + 1) Avtar[i].Select();
            else Avtar[i].Unselect();
        }
    }

    public void Close()
    {
        SessionManager.Instance.Refresh();
        Owner.Hide();
    }

    private void ResetAll()
    {
        foreach (var item in Avtar) item.Unselect();
    }
}
