/*
 * Draws small screens built in code into an offscreen image and checks single pixels of it against
 * expected colours. Each test hands its body, the method of the same name ending in On, to
 * WindowFixture.Run, because the GL context belongs to the window's own thread. A body builds a
 * HeadlessGame, fills or loads a screen, calls DrawOffscreen and samples the result. Layout
 * positions count from the centre of a 1280 by 720 canvas with y growing downwards, while image
 * pixels count from the top left, so a sample point is the layout position plus (640, 360). Images
 * live in native memory, so each body unloads its own in a finally block.
 */
using TeenPatti.Desktop.App;
using Raylib_cs;
using TeenPatti.Desktop.Bench;

public class RendererTests
{
    private static Color At(Image image, int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>
    /// Scales the parsed channels from 0..1 to 0..255 and compares red, green and blue separately;
    /// alpha is printed on failure but not compared. With the default tolerance, #20A020 (32, 160,
    /// 32) accepts a green between 148 and 172.
    /// </summary>
    private static void Near(string expectedHex, Color actual, int tolerance = 12)
    {
        var e = Rgba.FromHex(expectedHex);
        var ok = Math.Abs(e.R * 255 - actual.R) <= tolerance && Math.Abs(e.G * 255 - actual.G) <= tolerance && Math.Abs(e.B * 255 - actual.B) <= tolerance;
        Assert.True(ok, $"expected {expectedHex}, found ({actual.R},{actual.G},{actual.B},{actual.A})");
    }

    [DisplayFact]
    public void PanelsSpritesButtonsAndTheTimerRingLandWhereTheTreeSays() => WindowFixture.Run(PanelsSpritesButtonsAndTheTimerRingLandWhereTheTreeSaysOn);

    private void PanelsSpritesButtonsAndTheTimerRingLandWhereTheTreeSaysOn(GameWindow window)
    {
        using var game = new HeadlessGame();
        // The objects are spread out so that each has background or free space around it. The red
        // panel at (-540, -260) is centred on pixel (640 - 540, 360 - 260) = (100, 100), which is
        // where it is sampled below.
        var root = Ui.Canvas(game.Engine, "Test");
        Ui.Panel(root, "Back", 0, 0, 1280, 720, Rgba.FromHex("#102030"));
        Ui.Panel(root, "Red", -540, -260, 100, 100, Rgba.FromHex("#FF0000"));
        var hidden = Ui.Panel(root, "Hidden", -540, -100, 100, 100, Rgba.FromHex("#00FF00"));
        hidden.Hide();
        Ui.Panel(root, "Tinted", -380, -260, 100, 100, Rgba.FromHex("#FFFFFF")).Get<ImageView>()!.Color = Rgba.FromHex("#0000FF");
        // Live and Dead share one colour and size, so a difference between their pixels can only
        // come from Interactable.
        var live = Ui.Button(root, "Live", -200, -260, 120, 80, null, color: Rgba.FromHex("#20A020"));
        var dead = Ui.Button(root, "Dead", -40, -260, 120, 80, null, color: Rgba.FromHex("#20A020"));
        dead.Get<Button>()!.Interactable = false;
        Ui.Image(root, "Back card", 200, -240, 100, 140, "Card/Back");
        Ui.Image(root, "Unknown", 360, -260, 80, 80, "No/Such/Sprite", Rgba.FromHex("#FFFF00"));
        // The ring is 200 units wide and centred on pixel (200, 510), which gives the centre and
        // radius used in the ring checks.
        var ring = Ui.Image(root, "Timer", -440, 150, 200, 200, "Timer/Ring", Rgba.FromHex("#00FF00"));
        ring.Get<ImageView>()!.Fill = FillMode.Radial;
        ring.Get<ImageView>()!.FillAmount = 0.25f;
        // The bar covers pixels 640 to 840 across. Half filled it should end at 740, so 660 lies
        // in the filled part and 830 in the empty part.
        var bar = Ui.Panel(root, "Bar", 100, 150, 200, 40, Rgba.FromHex("#FF8000"));
        bar.Get<ImageView>()!.Fill = FillMode.Horizontal;
        bar.Get<ImageView>()!.FillAmount = 0.5f;
        Ui.Label(root, "Text", 0, 300, 600, 80, "WWWWWWWW", 64, Rgba.FromHex("#FFFFFF"), bold: true);
        game.Pump();

        var image = window.DrawOffscreen(game.Engine, 1280, 720);
        try
        {
            Near("#FF0000", At(image, 100, 100));
            Near("#102030", At(image, 100, 260)); // the hidden panel is not drawn
            Near("#0000FF", At(image, 260, 100)); // white times the tint
            // The live button is checked against its exact colour first, then serves as the
            // reference for the dimmed one, whose green must be more than 40 lower.
            var liveColor = At(image, 440, 100);
            var deadColor = At(image, 600, 100);
            Near("#20A020", liveColor);
            Assert.True(deadColor.G < liveColor.G - 40, "a button that is not interactable is dimmed");
            Near("#FFFF00", At(image, 1000, 100)); // an unknown sprite draws its tint rectangle
            // The card is centred on (840, 120) and measures 100 by 140, so its top left corner is
            // (790, 50) and this point lies 10 pixels in and 20 down.
            var back = At(image, 800, 70); // inside the card back: its red field
            Assert.True(back.R > 100 && back.G < 90, $"card back expected red, found ({back.R},{back.G},{back.B})");
            // The ring filled a quarter, clockwise from the top: the right end of the ring is lit, the left is not.
            var (cx, cy, r) = (200, 510, 100);
            // This point is 94 right of and 30 above the centre: about 98.7 pixels out, just
            // inside the radius of 100, and about 72 degrees clockwise from the top, so within the
            // lit quarter. Being this near the rim, it gets a wider tolerance.
            Near("#00FF00", At(image, cx + r - 6, cy - 30), 40);
            Near("#102030", At(image, cx - r + 6, cy));
            Near("#102030", At(image, cx, cy + r - 6));
            // The horizontal bar filled half from the left.
            Near("#FF8000", At(image, 660, 510));
            Near("#102030", At(image, 830, 510));
            // The label draws white pixels inside its box and none far outside.
            var lit = 0;
            // The label's box runs from pixel 340 to 940 around y 660. The scan takes every second
            // pixel of one row, 280 samples, so the test does not depend on where a single letter
            // falls.
            for (var x = 360; x < 920; x += 2) if (At(image, x, 660).R > 200) lit++;
            Assert.True(lit > 20, "text pixels expected in the label's box");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void EveryNameTheClientListsResolvesAndUnknownNamesDoNot() => WindowFixture.Run(EveryNameTheClientListsResolvesAndUnknownNamesDoNotOn);

    /// <summary>
    /// Tests the name list against the atlas in one direction: a listed name must resolve. The last
    /// assertion keeps the loop meaningful, since a Resolve that returned a fallback picture for
    /// unknown names would pass it for a misspelt name too.
    /// </summary>
    private void EveryNameTheClientListsResolvesAndUnknownNamesDoNotOn(GameWindow window)
    {
        var atlas = window.Atlas;
        var listed = TeenPatti.Desktop.Rendering.SpriteAtlas.ListedSpriteNames().ToList();
        Assert.Contains(SpriteNames.TableFelt, listed);
        Assert.Contains(LobbySprites.SwitchOn, listed);
        foreach (var name in listed) Assert.True(atlas.Resolve(name) is not null, $"listed sprite '{name}' has no picture");
        Assert.Null(atlas.Resolve("Nothing/Like/This"));
    }

    [DisplayFact]
    public void TheCanvasIsLetterboxedInAWideTarget() => WindowFixture.Run(TheCanvasIsLetterboxedInAWideTargetOn);

    /// <summary>
    /// The target is wider than the canvas shape, so height limits the scale and the spare width is
    /// split into a bar on each side. The white panel fills the canvas, so dark pixels can only lie
    /// outside it.
    /// </summary>
    private void TheCanvasIsLetterboxedInAWideTargetOn(GameWindow window)
    {
        using var game = new HeadlessGame();
        var root = Ui.Canvas(game.Engine, "Test");
        Ui.Panel(root, "Back", 0, 0, 1280, 720, Rgba.FromHex("#FFFFFF"));
        game.Pump();
        var image = window.DrawOffscreen(game.Engine, 1600, 600); // canvas scaled 600/720, centred
        try
        {
            // Integer arithmetic: 1280 * 600 / 720 is 1066, which leaves 534 spare pixels and a
            // left bar of 267. The samples are taken at half that, x = 133 and x = 1467, the
            // middle of each bar.
            var left = (1600 - 1280 * 600 / 720) / 2;
            Assert.True(At(image, left / 2, 300).R < 40, "letterbox bar expected at the left");
            Assert.True(At(image, 800, 300).R > 240, "canvas expected in the middle");
            Assert.True(At(image, 1600 - left / 2, 300).R < 40, "letterbox bar expected at the right");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void EveryPaintedPictureHasSomethingOnIt() => WindowFixture.Run(EveryPaintedPictureHasSomethingOnItOn);

    /// <summary>
    /// Reads each atlas texture back from the graphics card and looks for at least two different
    /// colours. The font check comes first, so a missing font is reported as such.
    /// </summary>
    private void EveryPaintedPictureHasSomethingOnItOn(GameWindow window)
    {
        Assert.True(window.Fonts.IsShippedFont, "the shipped font should be found");
        foreach (var name in window.Atlas.Names.ToList())
        {
            var sprite = window.Atlas.Resolve(name)!.Value;
            var image = Raylib.LoadImageFromTexture(sprite.Texture);
            try
            {
                var colours = new HashSet<uint>();
                // Samples a grid of roughly 16 by 16 points instead of each pixel. Math.Max keeps
                // the step at 1 for pictures smaller than 16 pixels, where the division gives 0
                // and the loop would never advance.
                for (var y = 0; y < image.Height; y += Math.Max(1, image.Height / 16))
                    for (var x = 0; x < image.Width; x += Math.Max(1, image.Width / 16))
                    {
                        var c = At(image, x, y);
                        // Packs the four channels into one number, one byte each, so equal numbers
                        // mean equal colours including alpha.
                        colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                    }
                Assert.True(colours.Count >= 2, $"'{name}' looks empty");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        // Card faces are numbered from 0 and avatars from 1. These checks catch a picture that is
        // absent altogether, which the loop above cannot notice because it visits only names the
        // atlas has.
        for (var i = 0; i < 52; i++) Assert.True(window.Atlas.Has("Card/" + i), "card face " + i);
        for (var i = 1; i <= 8; i++) Assert.True(window.Atlas.Has("Avatar/" + i), "avatar " + i);
    }

    [DisplayFact]
    public void TheBusyTableScreenDrawsWhileTurnsRun() => WindowFixture.Run(TheBusyTableScreenDrawsWhileTurnsRunOn);

    /// <summary>
    /// Advances the game and then the bench 90 times at a sixtieth of a second, so the picture is
    /// taken after 1.5 seconds of simulated play.
    /// </summary>
    private void TheBusyTableScreenDrawsWhileTurnsRunOn(GameWindow window)
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        BenchTable.Register(game.Engine);
        var bench = BenchTable.Start(game.Engine);
        for (var i = 0; i < 90; i++)
        {
            game.Advance(1 / 60.0);
            bench.Step();
        }
        var image = window.DrawOffscreen(game.Engine, 1280, 720);
        try
        {
            // The point lies 110 pixels below the middle of the screen. The felt is judged by
            // green exceeding red, not by an exact shade.
            var felt = At(image, 640, 470);
            Assert.True(felt.G > felt.R + 40, $"green felt expected on the table, found ({felt.R},{felt.G},{felt.B})");
            Assert.True(window.Renderer.ObjectsDrawn > 80);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void TheArtGalleryDrawsEveryPicture() => WindowFixture.Run(TheArtGalleryDrawsEveryPictureOn);

    /// <summary>
    /// The gallery lays its pictures out 14 to a row, 88 pixels apart across and 118 down, with the
    /// first one centred on (50, 70). The sample points depend on that grid and must change with
    /// it.
    /// </summary>
    private void TheArtGalleryDrawsEveryPictureOn(GameWindow window)
    {
        using var game = new HeadlessGame();
        game.Engine.Screens.Register(ArtGallery.ScreenName, ArtGallery.Build);
        game.Engine.LoadScreen(ArtGallery.ScreenName);
        var image = window.DrawOffscreen(game.Engine, 1280, 720);
        try
        {
            // The ace of spades (index 12) sits in the first row; its middle is the large black spade.
            var ace = At(image, 640 - 590 + 12 * 88, 360 - 290);
            Assert.True(ace.R < 60 && ace.G < 60, $"a black spade expected, found ({ace.R},{ace.G},{ace.B})");
            // The ace of hearts (index 38) sits in the third row: red.
            var heart = At(image, 640 - 590 + (38 % 14) * 88, 360 - 290 + (38 / 14) * 118);
            Assert.True(heart.R > 150 && heart.G < 80, $"a red heart expected, found ({heart.R},{heart.G},{heart.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void TheTopBarDrawsCollectWhileTheGiftIsDue() => WindowFixture.Run(TheTopBarDrawsCollectWhileTheGiftIsDueOn);

    /// <summary>
    /// Loads the real lobby against a canned account server whose user has a gift due, then draws
    /// it with and without the Collect button. Comparing both pictures at one pixel shows that the
    /// green comes from the button and not from the bar behind it.
    /// </summary>
    private void TheTopBarDrawsCollectWhileTheGiftIsDueOn(GameWindow window)
    {
        const string dueUser = """{"status":"OK","data":[{"id":"42","name":"Asha","coin":"5","image":"3","gift_due":1}]}""";
        // Only the user info request gets the user; other requests get a successful but empty
        // answer.
        var server = new CannedHttpServer(body => body.StartsWith("TAG=USER_INFO", StringComparison.Ordinal) ? dueUser : """{"status":"OK","data":[]}""");
        try
        {
            using var game = new HeadlessGame(new GameSettings { AccountUrl = server.Url(), HttpTimeoutSeconds = 20 });
            GameScreens.RegisterAll(game.Engine);
            LongLivedObjects.Create(game.Engine);
            game.Prefs.SetInt(PrefKeys.AvatarChanged, 1);
            game.Pump();
            game.Engine.LoadScreen(ScreenNames.MainLobby);
            game.Pump();
            // Waits for the running routines to finish, so that the server's answer has reached
            // the screen before the button is looked up.
            game.RunUntil(() => game.Engine.Routines.Running == 0, 20);
            var collect = game.Object("CollectButton");
            Assert.True(collect.IsShown);

            var shown = window.DrawOffscreen(game.Engine, 1280, 720);
            collect.Hide();
            var hidden = window.DrawOffscreen(game.Engine, 1280, 720);
            try
            {
                // The button sits on the bar's centre line, 120 design units right of the middle.
                var (x, y) = (640 + 120 - 40, 42);
                var green = At(shown, x, y);
                Assert.True(green.G > green.R + 40 && green.G > green.B + 20, $"a green button expected, found ({green.R},{green.G},{green.B})");
                Assert.NotEqual(green, At(hidden, x, y));
            }
            finally
            {
                Raylib.UnloadImage(shown);
                Raylib.UnloadImage(hidden);
            }
        }
        finally
        {
            // Blocks instead of awaiting because the body is a plain Action that must stay on the
            // window's thread. The game is disposed when the try block ends, so the server
            // outlives it.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
