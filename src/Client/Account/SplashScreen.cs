/// <summary>The start-up screen's layout and its <see cref="Splash"/>.</summary>
public static class SplashScreen
{
    public static Splash Build(GameEngine engine)
    {
        var root = Ui.Canvas(engine, "SplashCanvas");
        Looks.Background(root, belowTopBar: false);
        Ui.Label(root, "Logo", 0, -50, 900, 100, "TEEN PATTI", 84, Looks.GoldLight, bold: true);
        Ui.Label(root, "Tagline", 0, 30, 900, 50, "Morvel Card Room", 34, Looks.Cream);
        Ui.Label(root, "Loading", 0, 200, 600, 40, "Loading...", Looks.BodySize, Looks.Muted);
        // Splash is given none of the labels: it writes to no control, so they keep the texts set
        // here while it checks the token and loads the next screen.
        return root.Add<Splash>();
    }
}
