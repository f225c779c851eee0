/// <summary>The private-table lobby: create a table (choose stakes first) or join one by its code.</summary>
public sealed class PrivateTableLobby : GameComponent
{
    public void CreateGame()
    {
        Context.Session.GamePrivateType = PrivateTableKind.Create;
        Engine.LoadScreenInBackground(ScreenNames.PrivateBetSelection);
    }

    public void JoinGame()
    {
        Context.Session.GamePrivateType = PrivateTableKind.JoinByCode;
        Engine.LoadScreenInBackground(ScreenNames.Table);
    }

    /// <summary>Back to the main lobby at once.</summary>
    public void BackAction() => Engine.LoadScreen(ScreenNames.MainLobby);
}
