/// <summary>One avatar button of the avatar panel; its object is named with the avatar's number.</summary>
public sealed class AvatarChoice : GameComponent
{
    /// <summary>The highlight shown while this avatar is picked.</summary>
    public ScreenObject selected { get; set; } = null!;

    /// <summary>The "Current" mark shown under the avatar the account has now (may be absent).</summary>
    public ScreenObject? current { get; set; }

    public void Select() => selected.Show();

    public void MarkCurrent(bool isCurrent) => current?.SetShown(isCurrent);

    public void Unselect() => selected.Hide();
}
