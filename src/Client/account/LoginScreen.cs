/// <summary>The layout of "login": user name ("username"), masked password ("password") and "LoginButton".</summary>
public static class LoginScreen
{
    public static void Build(Engine engine)
    {
        var root = Ui.Canvas(engine, "LoginCanvas");
        Looks.Background(root, belowTopBar: false);
        Ui.Label(root, "Logo", 0, -250, 900, 80, "TEEN PATTI", 64, Looks.GoldLight, bold: true);
        Ui.Label(root, "Tagline", 0, -192, 900, 40, "Sign in to take your seat", Looks.BodySize, Looks.Cream);

        // Positions inside the card count from its centre, with y growing downwards: the user name
        // field at -68 in a card at 80 lands at 12 on the canvas.
        var card = Looks.Card(root, "LoginCard", 0, 80, 580, 420);
        Looks.Heading(card, "Heading", 0, -165, 500, "Sign In", Looks.TitleSize);
        Ui.Label(card, "UserLabel", 0, -108, 460, 32, "User name", Looks.SmallSize, Looks.Muted, TextAlign.Left);
        var user = Ui.Input(card, "username", 0, -68, 460, 58, "Enter your user name");
        Ui.Label(card, "PasswordLabel", 0, -8, 460, 32, "Password", Looks.SmallSize, Looks.Muted, TextAlign.Left);
        var pass = Ui.Input(card, "password", 0, 32, 460, 58, "Enter your password", masked: true);
        // Made after both inputs, which it reads from, and before the button, whose handler is
        // bound to this instance. The "!" checks nothing at run time, so both objects must carry a
        // TextInput.
        var login = root.Add<Login>(l =>
        {
            l.username = user.Get<TextInput>()!;
            l.password = pass.Get<TextInput>()!;
        });
        Looks.GoldButton(card, "LoginButton", 0, 130, 300, 66, "Login", login.LoginAction, Looks.HeadingSize);
    }
}
