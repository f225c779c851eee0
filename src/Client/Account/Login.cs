/// <summary>
/// The login screen: posts the user name and password, stores the returned token under "TOKEN" and refreshes
/// the account; a refusal shows the service's message under "Alert". Enter in either field logs in; an empty
/// user name sends nothing and says what is missing.
/// </summary>
public sealed class Login : GameComponent
{
    public TextInput username { get; set; } = null!;
    public TextInput password { get; set; } = null!;

    /// <summary>Says that the user name is missing; shown when Login is pressed with an empty name.</summary>
    public ScreenObject? Missing { get; set; }

    protected override void OnCreate()
    {
        username.OnSubmit(_ => LoginAction());
        password.OnSubmit(_ => LoginAction());
    }

    protected override void OnShown() => Context.RefreshDone += onRefreshDone;

    protected override void OnHidden() => Context.RefreshDone -= onRefreshDone;

    /// <summary>The login button: only a non-empty user name is required; without one, the screen says so.</summary>
    public void LoginAction()
    {
        if (username.Text.Length > 0)
        {
            Missing?.Hide();
            Proceed();
            return;
        }
        Missing?.Show();
        Engine.Input.Focus(username);
    }

    private void Proceed()
    {
        var form = new AccountForm("LOGIN").Add("email", username.Text).Add("password", password.Text);
        StartRoutine(Context.Api.FetchData(form, (text, success) =>
        {
            if (!success) return;
            var answer = JReader.ReadOrAbsent(text);
            var status = answer["status"];
            if (!status.IsText) return;
            if (status.Text == "OK")
            {
                // an accepted login that carries no token signs nobody in: the stored token stays as it was
                if (!answer["data"][0]["token"].TryGetText(out var token)) return;
                Engine.Services.Preferences.SetString(PrefKeys.Token, token);
                Context.Session.Refresh();
                return;
            }
            Context.PopUps.ShowPopUp("Alert", answer["message"].Text, PopUpController.AlertType);
        }));
    }

    private void onRefreshDone() => Engine.LoadScreenInBackground(ScreenNames.MainLobby);
}
