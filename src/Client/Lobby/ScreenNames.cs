/// <summary>The names under which screens are loaded.</summary>
public static class ScreenNames
{
    /// <summary>The first screen; nothing loads it by name except the app's start.</summary>
    public const string Splash = "splash";
    public const string Login = "login";
    public const string MainLobby = "mainlobby";
    public const string BetSelection = "betselection";
    public const string PrivateBetSelection = "Privatebetselection";
    public const string PrivateTable = "privatetable";
    public const string Table = "TeenPattiTable";

    public static readonly string[] All = [Splash, Login, MainLobby, BetSelection, PrivateBetSelection, PrivateTable, Table];
}
