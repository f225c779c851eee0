/// <summary>Owner of the avatar-picked notification.</summary>
public static class AvatarEvents
{
    /// <summary>The handler type of <see cref="AvatarSelected"/>: the picked avatar's number as text.</summary>
    public delegate void AvatarPickedHandler(string name);

    private const string Key = "GameDelegate.onSelectAvtar";

    /// <summary>An avatar was picked in the avatar panel; carries its number as text.</summary>
    public static event AvatarPickedHandler? AvatarSelected
    {
        add => Engine.Current.Subscribe(Key, value);
        remove => Engine.Current.Unsubscribe(Key, value);
    }

    /// <summary>Raises <see cref="AvatarSelected"/> with <paramref name="name"/> when it has subscribers.</summary>
    public static void RaiseAvatarSelected(string name) => Engine.Current.Handlers<AvatarPickedHandler>(Key)?.Invoke(name);
}
