/// <summary>
/// The layout of "login": user name ("username"), masked password ("password") and "LoginButton", with the help a
/// first-time player needs: a new name makes a new account, the password rule, and what is missing ("Missing").
/// </summary>
public static class LoginScreen
{
    public static Login Build(GameEngine engine)
    {
        var root = Ui.Canvas(engine, "LoginCanvas");
        Looks.Background(root, belowTopBar: false);
        Ui.Label(root, "Logo", 0, -250, 900, 80, "TEEN PATTI", 64, Looks.GoldLight, bold: true);
        Ui.Label(root, "Tagline", 0, -192, 900, 40, "Sign in to take your seat", Looks.BodySize, Looks.Cream);

        var card = Looks.Card(root, "LoginCard", 0, 95, 580, 480);
        Looks.Heading(card, "Heading", 0, -195, 500, "Sign In", Looks.TitleSize);
        Ui.Label(card, "NewAccountHint", 0, -150, 500, 30, "New here? A new user name creates your account.", Looks.SmallSize, Looks.Cream);
        Ui.Label(card, "UserLabel", 0, -108, 460, 32, "User name", Looks.SmallSize, Looks.Muted, TextAlign.Left);
        var user = Ui.Input(card, "username", 0, -68, 460, 58, "Enter your user name");
        var rule = "Password (at least " + NumberText.Integer(engine.Services.Settings.MinPasswordLength) + " characters)";
        Ui.Label(card, "PasswordLabel", 0, -8, 460, 32, rule, Looks.SmallSize, Looks.Muted, TextAlign.Left);
        var pass = Ui.Input(card, "password", 0, 32, 460, 58, "Enter your password", masked: true);
        var missing = Ui.Label(card, "Missing", 0, 88, 500, 32, "Enter a user name to sign in.", Looks.SmallSize, Rgba.FromHex("#FF8A80"), bold: true);
        missing.Hide();
        var login = root.Add<Login>(l =>
        {
            l.Username = user.Get<TextInput>()!;
            l.Password = pass.Get<TextInput>()!;
            l.Missing = missing;
        });
        Looks.GoldButton(card, "LoginButton", 0, 160, 300, 66, "Login", login.LoginAction, Looks.HeadingSize);
        return login;
    }
}
