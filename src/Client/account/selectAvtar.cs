/// <summary>One avatar button of the avatar panel; its object is named with the avatar's number.</summary>
public sealed class selectAvtar : Component
{
    /// <summary>The highlight shown while this avatar is picked.</summary>
    public ScreenObject selected { get; set; } = null!;

    public void Select() => selected.Show();

    public void Unselect() => selected.Hide();
}
