/// <summary>One avatar button of the avatar panel; its object is named with the avatar's number.</summary>
public sealed class AvatarChoice : GameComponent
{
    /// <summary>The highlight shown while this avatar is picked.</summary>
    public ScreenObject Selected { get; set; } = null!;

    /// <summary>The "Current" mark shown under the avatar the account has now (may be absent).</summary>
    public ScreenObject? Current { get; set; }

    public void Select() => Selected.Show();

    public void MarkCurrent(bool isCurrent) => Current?.SetShown(isCurrent);

    public void Unselect() => Selected.Hide();
}
