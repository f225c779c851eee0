using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Bench;
using TeenPatti.Desktop.Rendering;

/// <summary>Frames composed from the kept picture and the changes drawn over it look exactly like frames drawn whole.</summary>
public class FrameComposerTests
{
    private static readonly CanvasView View = CanvasView.Fit(1280, 720);

    /// <summary>Largest difference of any colour channel of any pixel between the composed window and the tree drawn whole.</summary>
    private static int ComposedAgainstWhole(GameWindow window, GameEngine engine)
    {
        Raylib.BeginDrawing();
        window.Composer.Compose(engine, View);
        var composed = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var whole = window.DrawOffscreen(engine, 1280, 720);
        try
        {
            var worst = 0;
            for (var y = 0; y < 720; y++)
                for (var x = 0; x < 1280; x++)
                {
                    var a = Raylib.GetImageColor(composed, x, y);
                    var b = Raylib.GetImageColor(whole, x, y);
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                }
            return worst;
        }
        finally
        {
            Raylib.UnloadImage(composed);
            Raylib.UnloadImage(whole);
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "label text", "moved over another", "hidden", "shown child", "pressed", "hovered", "raised above", "timer fill", "typed with focus",
    };

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void AChangeLooksTheSameDrawnOverTheKeptPictureAndOnceItHasSettledIntoIt(string change) =>
        WindowFixture.Run(window => AChangeLooksTheSameOn(window, change));

    private static void AChangeLooksTheSameOn(GameWindow window, string change)
    {
        using var game = new HeadlessGame();
        var root = Ui.Canvas(game.Engine, "Test");
        Ui.Image(root, "Felt", 0, 0, 1280, 720, SpriteNames.TableFelt);
        var panel = Ui.Panel(root, "Panel", -300, 0, 400, 300, Rgba.FromHex("#20406080"), radius: 20);
        var label = Ui.Label(panel, "Label", 0, 0, 300, 60, "Pot 100", 40, bold: true);
        var other = Ui.Panel(root, "Other", 0, -100, 200, 200, Rgba.FromHex("#A04020C0"));
        var timer = Ui.Image(root, "Timer", 300, 100, 160, 160, "Timer/Ring", Rgba.FromHex("#00FF00"));
        timer.Get<ImageView>()!.Fill = FillMode.Radial;
        timer.Get<ImageView>()!.FillAmount = 0.3f;
        var child = Ui.Panel(panel, "Child", 50, 50, 40, 40, Rgba.FromHex("#FFFFFF"));
        child.Hide();
        var button = Ui.Button(root, "Go", 300, -200, 200, 80, "Go", color: Rgba.FromHex("#20A020"));
        var input = Ui.Input(root, "Name", -300, 250, 400, 60, "name");
        game.Pump();
        window.Renderer.BlinkClock = 0;
        window.Composer.Invalidate();
        Assert.True(ComposedAgainstWhole(window, game.Engine) <= 2);
        Assert.True(window.Composer.KeptPictureRedrawn);

        var press = new Vector2(640 + 300, 360 - 200);
        switch (change)
        {
            case "label text": label.Get<TextLabel>()!.Text = "Pot 12,000"; break;
            case "moved over another": panel.LocalPosition += new Vector3(60, -30, 0); break;
            case "hidden": panel.Hide(); break;
            case "shown child": child.Show(); break;
            case "pressed": game.Engine.Input.PointerDown(press); break;
            case "hovered": game.Engine.Input.PointerMove(press); break;
            case "raised above": panel.SetParent(null); panel.SetParent(root); break;
            case "timer fill": timer.Get<ImageView>()!.FillAmount = 0.8f; break;
            default:
                game.Engine.Input.Focus(input.Get<TextInput>());
                input.Get<TextInput>()!.Text = "Asha";
                break;
        }
        game.Pump();
        // First drawn over the kept picture, then, once it has held, drawn into it.
        var first = ComposedAgainstWhole(window, game.Engine);
        var firstKept = window.Composer.KeptPictureRedrawn;
        var drawn = window.Composer.PixelsRedrawn;
        for (var i = 0; i < 10; i++) Assert.True(ComposedAgainstWhole(window, game.Engine) <= 2, $"frame {i + 2} after the change");
        Assert.True(first <= 2, $"the first frame after the change differs by {first}");
        Assert.True(drawn > 0, "the change should be drawn");
        if (change != "raised above")
        {
            Assert.False(firstKept, "a fresh change is drawn over the kept picture");
            Assert.True(drawn < 1280 * 720 / 4, $"only the change's pixels should be drawn, not {drawn}");
        }
        Assert.Equal(0, window.Composer.PixelsRedrawn);
    }

    [DisplayFact]
    public void TheBusyTableComposesLikeItsWholeFramesAndDrawsLittleOfEach() => WindowFixture.Run(TheBusyTableComposesOn);

    private static void TheBusyTableComposesOn(GameWindow window)
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        BenchTable.Register(game.Engine);
        var bench = BenchTable.Start(game.Engine);
        window.Composer.Invalidate();
        long drawn = 0;
        var keptRedraws = 0;
        const int frames = 160;
        for (var i = 1; i <= frames; i++)
        {
            game.Advance(1 / 60.0);
            bench.Step();
            if (i % 20 == 0) Assert.True(ComposedAgainstWhole(window, game.Engine) <= 2, $"frame {i}");
            else
            {
                Raylib.BeginDrawing();
                window.Composer.Compose(game.Engine, View);
                Raylib.EndDrawing();
            }
            if (i <= 1) continue;
            drawn += window.Composer.PixelsRedrawn;
            if (window.Composer.KeptPictureRedrawn) keptRedraws++;
        }
        Assert.True(drawn / (frames - 1) < 1280 * 720 / 10, $"{drawn / (frames - 1)} pixels drawn a frame");
        Assert.True(keptRedraws < frames / 4, $"the kept picture was redrawn in {keptRedraws} of {frames} frames");
    }
}
