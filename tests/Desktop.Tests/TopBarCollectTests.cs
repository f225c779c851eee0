/*
 * Loads the lobby against a canned account server and draws it twice, once with the Collect button
 * and once with it hidden. The same pixel must be green in the first picture and different in the
 * second, which ties the colour to the button.
 */
using Raylib_cs;

/// <summary>The lobby's top bar drawn with the daily gift due: the "Collect" button is on screen beside the coins.</summary>
public class TopBarCollectTests
{
    /// <summary>
    /// The value gift_due of 1 is what makes the lobby show the button.
    /// </summary>
    private const string DueUser = """{"status":"OK","data":[{"id":"42","name":"Asha","coin":"5","image":"3","gift_due":1}]}""";
    private const string Catalogue = """{"status":"OK","data":[]}""";

    [DisplayFact]
    public async Task CollectIsDrawnWhileTheGiftIsDue()
    {
        var window = WindowFixture.Window;
        // Declared before the game, so it is disposed after it and can still answer while the game
        // shuts down.
        await using var server = new CannedHttpServer(body => body.StartsWith("TAG=USER_INFO", StringComparison.Ordinal) ? DueUser : Catalogue);
        using var game = new HeadlessGame(new GameSettings { AccountUrl = server.Url(), HttpTimeoutSeconds = 20 });
        GameScreens.RegisterAll(game.Engine);
        LongLivedObjects.Create(game.Engine);
        game.Prefs.SetInt(PrefKeys.AvatarChanged, 1);
        game.Pump();
        game.Engine.LoadScreen(ScreenNames.MainLobby);
        game.Pump();
        // Lets the lobby's requests finish first, since the button depends on the user data.
        game.RunUntil(() => game.Engine.Routines.Running == 0, 20);
        var collect = game.Object("CollectButton");
        Assert.True(collect.IsShown);

        var shown = window.DrawOffscreen(game.Engine, 1280, 720);
        collect.Hide();
        var hidden = window.DrawOffscreen(game.Engine, 1280, 720);
        try
        {
            // The button sits at the bar's centre line, 120 design units right of the middle.
            var (x, y) = (640 + 120 - 40, 42);
            var green = Raylib.GetImageColor(shown, x, y);
            Assert.True(green.G > green.R + 40 && green.G > green.B + 20, $"a green button expected, found ({green.R},{green.G},{green.B})");
            Assert.NotEqual(green, Raylib.GetImageColor(hidden, x, y));
        }
        finally
        {
            Raylib.UnloadImage(shown);
            Raylib.UnloadImage(hidden);
        }
    }
}
