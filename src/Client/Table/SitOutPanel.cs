namespace MorvelTeenPatti;

/// <summary>
/// Sitting out and back in. While the local player is seated it offers "Sit out next hand" ("STAND_UP"); once asked,
/// "I'm back" ("GAME_REQUEST") takes it back. When the server stands the player up (status 8, after a sit-out or
/// two time-outs) a notice stays up with "Sit back in" ("GAME_REQUEST") until the server seats the player again.
/// The notice has its own label, so later room messages do not overwrite it.
/// </summary>
public sealed class SitOutPanel : GameComponent
{
    public const string StoodUpText = "You are sitting out. Sit back in to play the next hand.";
    public const string PendingText = "You will sit out after this hand.";

    public ScreenObject? SitOutButton { get; set; }
    public ScreenObject? ImBackButton { get; set; }
    public ScreenObject? SitBackInButton { get; set; }
    public TextLabel? Notice { get; set; }

    public bool IsSeated { get; private set; }
    public bool IsStoodUp { get; private set; }

    /// <summary>A sit-out asked for and not yet done or taken back.</summary>
    public bool IsPending { get; private set; }

    protected override void OnCreate() => Refresh();

    /// <summary>The local player's status as the server announced it.</summary>
    public void LocalStatus(PlayerStatus status)
    {
        IsSeated = status != PlayerStatus.Left;
        IsStoodUp = status == PlayerStatus.StoodUp;
        if (IsStoodUp || !IsSeated) IsPending = false;
        Refresh();
    }

    public void SitOut()
    {
        if (!IsSeated || IsStoodUp) return;
        Context.TableLink?.StandUp();
        IsPending = true;
        Refresh();
    }

    public void ImBack()
    {
        if (!IsPending) return;
        Context.TableLink?.SitIn();
        IsPending = false;
        Refresh();
    }

    public void SitBackIn()
    {
        if (!IsStoodUp) return;
        Context.TableLink?.SitIn();
    }

    private void Refresh()
    {
        SitOutButton?.SetShown(IsSeated && !IsStoodUp && !IsPending);
        ImBackButton?.SetShown(IsSeated && !IsStoodUp && IsPending);
        SitBackInButton?.SetShown(IsStoodUp);
        if (Notice is null) return;
        Notice.Text = IsStoodUp ? StoodUpText : IsPending ? PendingText : "";
        Notice.Owner.SetShown(Notice.Text.Length > 0);
    }
}
