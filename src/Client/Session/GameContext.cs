using MorvelTeenPatti;
using System.Globalization;

/// <summary>
/// What one client's screens and components share: its engine, settings and preferences, the long-lived session,
/// account channel, sound player and pop-ups, the table screen's card faces and link while that screen is up, and
/// the client's notifications as typed events. One per engine, made when the screens are registered, so several
/// clients can run side by side in one process without anything global.
/// </summary>
public sealed class GameContext
{
    private int _localIdNumber;
    private string _localIdText = "0";

    public GameContext(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }
    public GameSettings Settings => Engine.Services.Settings;
    public Preferences Preferences => Engine.Services.Preferences;

    public SessionManager Session => Engine.GetInstance<SessionManager>()!;
    public AccountApi Api => Engine.GetInstance<AccountApi>()!;
    public SoundManager Sound => Engine.GetInstance<SoundManager>()!;
    public PopUpController PopUps => Engine.GetInstance<PopUpController>()!;

    /// <summary>The card-face table of the table screen, or null when no table is up.</summary>
    public ImageManager? Images => Engine.GetInstance<ImageManager>();

    /// <summary>The table screen's connection controller, or null when no table is up.</summary>
    public RealtimeLink? Link => Engine.GetInstance<RealtimeLink>();

    /// <summary>The table screen's requests to the table server (the link, or a test's recorder); null when none.</summary>
    public ITableLink? TableLink => Engine.GetInstance<ITableLink>();

    /// <summary>Raised after a refresh stored a usable user record.</summary>
    public event Action? RefreshDone;

    /// <summary>Yes was pressed on a pop-up; carries the pop-up's type.</summary>
    public event Action<int>? PopUpConfirmed;

    /// <summary>Leaving the table was asked for.</summary>
    public event Action? LeaveToLobbyRequested;

    /// <summary>A private room code was entered; carries the code.</summary>
    public event Action<string>? JoinRequested;

    /// <summary>An avatar was picked in the avatar panel; carries its number as text.</summary>
    public event Action<string>? AvatarSelected;

    internal void NotifyRefreshDone() => RefreshDone?.Invoke();
    internal void NotifyPopUpConfirmed(int type) => PopUpConfirmed?.Invoke(type);
    internal void NotifyLeaveToLobby() => LeaveToLobbyRequested?.Invoke();
    internal void NotifyJoinRequested(string code) => JoinRequested?.Invoke(code);
    internal void NotifyAvatarSelected(string name) => AvatarSelected?.Invoke(name);

    /// <summary>The decimal text of the current user's ID as it is now.</summary>
    public string LocalId()
    {
        var id = Session.CurrentUser.Id;
        if (id == _localIdNumber) return _localIdText;
        _localIdText = id.ToString(CultureInfo.InvariantCulture);
        _localIdNumber = id;
        return _localIdText;
    }

    /// <summary>Whether an ID from a message names the local player (exact, ordinal: "057" is not "57").</summary>
    public bool IsLocal(string id) => string.Equals(id, LocalId(), StringComparison.Ordinal);

    /// <summary>The face of a card index from the table's face table (the plain sprite names when there is none).</summary>
    public string CardFace(int cardIndex) =>
        Images is { } m ? m.GetTeenPattiCard(cardIndex) : (uint)cardIndex > 51 ? SpriteNames.CardBack : ImageManager.PlainFace(cardIndex);

    /// <summary>The card back of the table's face table.</summary>
    public string CardBack => Images?.Fold ?? SpriteNames.CardBack;

    /// <summary>Hands <paramref name="message"/> to the share sheet with the subject "Share"; only on Android.</summary>
    public void Share(string message)
    {
        var services = Engine.Services;
        if (services.Device.Platform != PlatformKind.Android) return;
        services.Share.ShareText("Share", message);
    }

    /// <summary>A line for the debug log. Never pass passwords or tokens.</summary>
    public void Debug(string line) => Engine.Services.Log.Write(line);

    /// <summary>True when debug lines are written; a line built from parts is built only then.</summary>
    public bool DebugOn => Engine.Services.Log.WritesDebug;

    /// <summary>The context of the client on <paramref name="engine"/>; made on first use.</summary>
    public static GameContext Of(GameEngine engine)
    {
        if (engine.GetService<GameContext>() is { } held) return held;
        var made = new GameContext(engine);
        engine.SetService(made);
        return made;
    }
}
