/// <summary>
/// Holds every pop-up of the game and the settings panel, survives screen loads and owns the pop-up type codes:
/// 1 notification, 101 leave the table, 102 alert. Raises <see cref="GameContext.PopUpConfirmed"/>,
/// <see cref="GameContext.LeaveToLobbyRequested"/> and <see cref="GameContext.JoinRequested"/> for the table's connection side.
/// </summary>
public sealed class PopUpController : GameComponent
{
    public const int NotificationType = 1;
    public const int LeaveTableType = 101;
    public const int AlertType = 102;

    /// <summary>Seconds the "Code copied" notice stays up.</summary>
    public const float CopiedNoticeSeconds = 2f;

    private TimedCall? _copiedTimer;

    public ScreenObject QuitPopUp { get; set; } = null!;
    public ScreenObject PopUp { get; set; } = null!;
    public ScreenObject SharePopUp { get; set; } = null!;
    public ScreenObject JoinPopUp { get; set; } = null!;
    public ScreenObject WrongTable { get; set; } = null!;
    public ScreenObject SettingPanel { get; set; } = null!;
    public TextInput RoomCode { get; set; } = null!;
    public TextLabel Title { get; set; } = null!;
    public TextLabel Message { get; set; } = null!;
    public TextLabel ShareTextCode { get; set; } = null!;
    public int PopType { get; set; }

    /// <summary>The "Code copied" notice of the share pop-up (a desktop addition).</summary>
    public ScreenObject? CodeCopied { get; set; }

    /// <summary>A short notice over every screen that needs no answer, and its text.</summary>
    public ScreenObject? Notice { get; set; }
    public TextLabel? NoticeText { get; set; }

    /// <summary>Seconds a short notice stays up.</summary>
    public const float NoticeSeconds = 2.5f;

    private TimedCall? _noticeTimer;

    protected override void OnCreate() => KeepInstance<PopUpController>();

    /// <summary>The message pop-up with a title, a message and a type code.</summary>
    public void ShowPopUp(string title, string message, int type)
    {
        PopType = type;
        Title.Text = title;
        Message.Text = message;
        PopUp.Show();
    }

    /// <summary>Says <paramref name="message"/> for a moment, without a button and without taking the keyboard.</summary>
    public void ShowNotice(string message)
    {
        if (Notice is null || NoticeText is null) return;
        NoticeText.Text = message;
        Notice.Show();
        _noticeTimer?.Cancel();
        _noticeTimer = CallAfter(NoticeSeconds, () => Notice.Hide());
    }

    public void ShowQuitPopUp(int type)
    {
        PopType = type;
        QuitPopUp.Show();
    }

    public void ShowSetting() => SettingPanel.Show();

    /// <summary>Reports Yes with the last shown type, then closes the quit, message, join and share pop-ups.</summary>
    public void YesAction()
    {
        Context.NotifyPopUpConfirmed(PopType);
        QuitPopUp.Hide();
        PopUp.Hide();
        JoinPopUp.Hide();
        SharePopUp.Hide();
    }

    public void NoAction()
    {
        QuitPopUp.Hide();
        PopUp.Hide();
    }

    public void RemovePopUp()
    {
        JoinPopUp.Hide();
        SharePopUp.Hide();
    }

    /// <summary>The share pop-up with a private table's code.</summary>
    public void ShowShareCode(string text)
    {
        ShareTextCode.Text = text;
        CodeCopied?.Hide();
        SharePopUp.Show();
    }

    /// <summary>The join pop-up with an empty code field and no wrong-table notice.</summary>
    public void ShowJoinPopUp()
    {
        RoomCode.Text = "";
        WrongTable.Hide();
        JoinPopUp.Show();
    }

    /// <summary>Asks to leave the table.</summary>
    public void HidePopUp() => Context.NotifyLeaveToLobby();

    /// <summary>The invitation text for the code in the share pop-up.</summary>
    public string InvitationText() =>
        "Your friend invite you to play TeenPatti. Use '" + ShareTextCode.Text + "' code to join the table.";

    /// <summary>
    /// Shares the private table's invitation: the share sheet on Android; elsewhere the invitation goes to the
    /// clipboard with the same notice as <see cref="CopyCode"/>.
    /// </summary>
    public void ShareText()
    {
        Context.Share(InvitationText());
        if (Engine.Services.Device.Platform != PlatformKind.Android) CopyWithNotice(InvitationText());
    }

    /// <summary>Puts the room code on the clipboard and says "Code copied" for two seconds.</summary>
    public void CopyCode() => CopyWithNotice(ShareTextCode.Text);

    private void CopyWithNotice(string text)
    {
        Engine.Services.Share.CopyToClipboard(text);
        if (CodeCopied is null) return;
        CodeCopied.Show();
        _copiedTimer?.Cancel();
        _copiedTimer = CallAfter(CopiedNoticeSeconds, () => CodeCopied.Hide());
    }

    /// <summary>Hides the wrong-table notice; a non-empty code is reported through <see cref="ClickOnJoin"/>.</summary>
    public void ClickOnJoinGame()
    {
        WrongTable.Hide();
        if (RoomCode.Text.Length == 0) return;
        Context.NotifyJoinRequested(RoomCode.Text);
    }
}
