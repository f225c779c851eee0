/// <summary>
/// The main lobby: Classic and Morvel public tables, the private-table road, settings, the avatar panel and the
/// invitation to the app. Showing it starts or stops the music and clears <see cref="SessionManager.PrivateGame"/>.
/// </summary>
public sealed class Lobby : GameComponent
{
    public const string InvitationPrefix = "Play Morvel Teenpatti Game with Friends and win coins. You can download the app from the link: ";

    private TimedCall? _noticeTimer;

    public ScreenObject AvatarPanel { get; set; } = null!;

    /// <summary>The short "copied" notice shown after the invitation went to the clipboard (desktop).</summary>
    public ScreenObject? CopiedNotice { get; set; }

    private SessionManager Session => Context.Session;

    protected override void OnShown()
    {
        Context.Api.RefreshMusic();
        Session.PrivateGame = false;
    }

    public void LoadClassicTeenPatti() => LoadPublic(1);

    public void LoadMorvelTeenPatti() => LoadPublic(7);

    private void LoadPublic(int variation)
    {
        Session.PrivateGame = false;
        Session.GamePrivateType = PrivateTableKind.Public;
        Session.GameVariation = variation;
        Engine.LoadScreenInBackground(ScreenNames.BetSelection);
    }

    public void LoadPrivateGame()
    {
        Session.PrivateGame = true;
        Engine.LoadScreenInBackground(ScreenNames.PrivateTable);
    }

    public void OpenSettings() => Context.PopUps.SettingPanel.Show();

    public void ShowAvatarPanel() => AvatarPanel.Show();

    public void HidePanel() => AvatarPanel.Hide();

    /// <summary>The invitation to the app, with the download link.</summary>
    public string InvitationText() => InvitationPrefix + Engine.Services.Settings.DownloadLink;

    /// <summary>Shares the invitation (Android share sheet); elsewhere puts it on the clipboard with a short notice.</summary>
    public void ShareAction()
    {
        var text = InvitationText();
        Context.Share(text);
        if (Engine.Services.Device.Platform == PlatformKind.Android) return;
        Engine.Services.Share.CopyToClipboard(text);
        if (CopiedNotice is null) return;
        CopiedNotice.Show();
        _noticeTimer?.Cancel();
        _noticeTimer = CallAfter(PopUpController.CopiedNoticeSeconds, () => CopiedNotice.Hide());
    }
}
