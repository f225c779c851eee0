/// <summary>
/// The login screen: posts the user name and password, stores the returned token under "TOKEN" and refreshes
/// the account; a refusal shows the service's message under "Alert". Enter in either field logs in; an empty
/// user name sends nothing and says what is missing.
/// </summary>
public sealed class Login : GameComponent
{
    public TextInput Username { get; set; } = null!;
    public TextInput Password { get; set; } = null!;

    /// <summary>Says that the user name is missing; shown when Login is pressed with an empty name.</summary>
    public ScreenObject? Missing { get; set; }

    protected override void OnCreate()
    {
        Username.OnSubmit(_ => LoginAction());
        Password.OnSubmit(_ => LoginAction());
    }

    protected override void OnShown() => Context.RefreshDone += OnRefreshDone;

    protected override void OnHidden() => Context.RefreshDone -= OnRefreshDone;

    /// <summary>The login button: only a non-empty user name is required; without one, the screen says so.</summary>
    public void LoginAction()
    {
        if (Username.Text.Length > 0)
        {
            Missing?.Hide();
            Proceed();
            return;
        }
        Missing?.Show();
        Engine.Input.Focus(Username);
    }

    private void Proceed()
    {
        var form = new AccountForm("LOGIN").Add("email", Username.Text).Add("password", Password.Text);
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

    private void OnRefreshDone() => Engine.LoadScreenInBackground(ScreenNames.MainLobby);
}
