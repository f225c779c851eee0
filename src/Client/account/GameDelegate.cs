/// <summary>Owner of the avatar-picked notification.</summary>
public static class GameDelegate
{
    /// <summary>The handler type of <see cref="onSelectAvtar"/>: the picked avatar's number as text.</summary>
    public delegate void SelectAvtar(string name);

    private const string Key = "GameDelegate.onSelectAvtar";

    /// <summary>An avatar was picked in the avatar panel; carries its number as text.</summary>
    public static event SelectAvtar? onSelectAvtar
    {
        add => Engine.Current.Subscribe(Key, value);
        remove => Engine.Current.Unsubscribe(Key, value);
    }

    /// <summary>Raises <see cref="onSelectAvtar"/> with <paramref name="name"/> when it has subscribers.</summary>
    public static void selectAvtarName(string name) => Engine.Current.Handlers<SelectAvtar>(Key)?.Invoke(name);
}
