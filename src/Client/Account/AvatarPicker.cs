/// <summary>
/// The avatar panel: item i of <see cref="Avatars"/> is avatar number i + 1. A press announces the pick through
/// <see cref="Context.AvatarSelected"/> and highlights that item only; closing refreshes the account. The
/// avatar the account has now carries a "Current" mark.
/// </summary>
public sealed class AvatarPicker : GameComponent
{
    public AvatarChoice[] Avatars { get; set; } = [];

    protected override void OnShown()
    {
        ResetAll();
        var image = Context.Session.CurrentUser.Image;
        for (var i = 0; i < Avatars.Length; i++) Avatars[i].MarkCurrent(image == i + 1);
    }

    /// <summary>Every avatar button passes its own object, whose name is the avatar's number.</summary>
    public void ClickOnAvatar(ScreenObject btn)
    {
        Context.NotifyAvatarSelected(btn.Name);
        NumberText.TryParseInt(btn.Name, out var n);
        Context.Debug("Avtar selected: " + NumberText.Integer(n));
        for (var i = 0; i < Avatars.Length; i++)
        {
            if (n == i + 1) Avatars[i].Select();
            else Avatars[i].Unselect();
        }
    }

    public void Close()
    {
        Context.Session.Refresh();
        Owner.Hide();
    }

    private void ResetAll()
    {
        foreach (var item in Avatars) item.Unselect();
    }
}
