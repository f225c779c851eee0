/// <summary>
/// The start-up screen: writes the preference defaults, then checks whether the stored token still signs the
/// player in. Ends on "login", or on "mainlobby" once the refresh that follows a good check is done.
/// </summary>
public sealed class Splash : GameComponent
{
    protected override void OnShown() => Context.RefreshDone += OnRefreshDone;

    protected override void OnHidden() => Context.RefreshDone -= OnRefreshDone;

    protected override void OnStart()
    {
        PrefKeys.WriteDefaults(Engine.Services.Preferences);
        CheckForUserToken();
    }

    private void CheckForUserToken()
    {
        var prefs = Engine.Services.Preferences;
        if (!prefs.HasKey(PrefKeys.Token) || prefs.GetString(PrefKeys.Token).Length == 0)
        {
            Engine.LoadScreenInBackground(ScreenNames.Login);
            return;
        }
        Context.Debug("Token For Login ");
        StartRoutine(Context.Api.FetchData(new AccountForm("USER_INFO"), (text, success) =>
        {
            var status = success ? JReader.ReadOrAbsent(text)["status"] : JNode.Absent;
            if (status.IsText && status.Text == "OK") Context.Session.Refresh();
            else Engine.LoadScreenInBackground(ScreenNames.Login);
        }));
    }

    private void OnRefreshDone() => Engine.LoadScreenInBackground(ScreenNames.MainLobby);
}
