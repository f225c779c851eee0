/*
 * Compares partial redraws with whole ones, pixel by pixel. One test makes a small scene, settles
 * it with a full redraw, applies a single change and checks the frames that follow; the other runs
 * a busy table for 160 frames. Both go through the window's one composer, which keeps its picture
 * and its counters between calls, so each test invalidates it first. The counters describe the
 * latest Compose call and must be read before the next one.
 */
using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Bench;
using TeenPatti.Desktop.Rendering;

/// <summary>
/// Frames drawn only where they changed — in place in a back buffer that keeps the last frame, or over the kept
/// picture — look like frames drawn whole.
/// </summary>
public class FrameComposerTests
{
    /// <summary>
    /// At this window size the scene's 1280 by 720 units should map one to one to pixels, so
    /// positions and pixel counts can be compared directly.
    /// </summary>
    private static readonly CanvasView View = CanvasView.Fit(1280, 720);

    /// <summary>Largest difference of any colour channel of any pixel between the composed window and the tree drawn whole.</summary>
    /// <remarks>In place, the back buffer is never swapped, so it keeps the last frame as a partly shown window's does.</remarks>
    private static int ComposedAgainstWhole(GameWindow window, GameEngine engine, bool inPlace)
    {
        Raylib.BeginDrawing();
        window.Composer.Compose(engine, View, inPlace);
        var composed = Raylib.LoadImageFromScreen();
        // Flushes the queued drawing without EndDrawing, which would swap the buffers and lose the
        // last frame that the in-place mode builds on.
        if (inPlace) Rlgl.DrawRenderBatchActive();
        else Raylib.EndDrawing();
        // The reference is drawn from the same engine state with no pump in between, so a
        // difference can come only from the way of drawing.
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

    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        // Nine changes in two modes give 18 cases; the last name is handled by the default branch
        // of the switch.
        foreach (var change in new[] { "label text", "moved over another", "hidden", "shown child", "pressed", "hovered", "raised above", "timer fill", "typed with focus" })
            foreach (var inPlace in new[] { false, true }) data.Add(change, inPlace);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void AChangeLooksTheSameDrawnOnlyWhereItChanged(string change, bool inPlace) =>
        WindowFixture.Run(window => AChangeLooksTheSameOn(window, change, inPlace));

    private static void AChangeLooksTheSameOn(GameWindow window, string change, bool inPlace)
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
        // A fixed blink clock keeps time-dependent drawing the same from frame to frame, or the
        // final check for zero redrawn pixels could fail.
        window.Renderer.BlinkClock = 0;
        // The composer is shared by the run and may still hold another test's picture.
        // Invalidating forces a full first frame, which the count of 921,600 pixels below
        // confirms.
        window.Composer.Invalidate();
        Assert.True(ComposedAgainstWhole(window, game.Engine, inPlace) <= 2);
        Assert.Equal(1280L * 720, window.Composer.PixelsRedrawn);

        // The button's centre: its offset (300, -200) from the middle of the canvas (640, 360)
        // gives (940, 160).
        var press = new Vector2(640 + 300, 360 - 200);
        switch (change)
        {
            case "label text": label.Get<TextLabel>()!.Text = "Pot 12,000"; break;
            case "moved over another": panel.LocalPosition += new Vector3(60, -30, 0); break;
            case "hidden": panel.Hide(); break;
            case "shown child": child.Show(); break;
            case "pressed": game.Engine.Input.PointerDown(press); break;
            case "hovered": game.Engine.Input.PointerMove(press); break;
            // Detaching and attaching again moves the panel to the end of root's children, so it
            // is drawn over its later siblings.
            case "raised above": panel.SetParent(null); panel.SetParent(root); break;
            case "timer fill": timer.Get<ImageView>()!.FillAmount = 0.8f; break;
            default:
                game.Engine.Input.Focus(input.Get<TextInput>());
                input.Get<TextInput>()!.Text = "Asha";
                break;
        }
        game.Pump();
        // Over the kept picture: first drawn on top of it, then, once it has held, drawn into it.
        var first = ComposedAgainstWhole(window, game.Engine, inPlace);
        // Both figures are taken now because the loop below composes ten more frames and
        // overwrites them.
        var firstKept = window.Composer.KeptPictureRedrawn;
        var drawn = window.Composer.PixelsRedrawn;
        // The change may move into the kept picture during these frames, and the window must look
        // right before, during and after that.
        for (var i = 0; i < 10; i++) Assert.True(ComposedAgainstWhole(window, game.Engine, inPlace) <= 2, $"frame {i + 2} after the change");
        Assert.True(first <= 2, $"the first frame after the change differs by {first}");
        Assert.True(drawn > 0, "the change should be drawn");
        // Raising the panel is left out of the limits on area and on the kept picture, as it is a
        // change of order in the tree.
        if (change != "raised above")
        {
            Assert.False(firstKept, "a fresh change is not drawn into the kept picture at once");
            Assert.True(drawn < 1280 * 720 / 4, $"only the change's pixels should be drawn, not {drawn}");
        }
        // After ten frames without a change, the last one must have drawn nothing.
        Assert.Equal(0, window.Composer.PixelsRedrawn);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBusyTableComposesLikeItsWholeFramesAndDrawsLittleOfEach(bool inPlace) => WindowFixture.Run(w => TheBusyTableComposesOn(w, inPlace));

    private static void TheBusyTableComposesOn(GameWindow window, bool inPlace)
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
            // Eight of the 160 frames are compared in full, as reading back two whole pictures is
            // slow. The rest are still composed, because each frame builds on the one before.
            if (i % 20 == 0) Assert.True(ComposedAgainstWhole(window, game.Engine, inPlace) <= 2, $"frame {i}");
            else
            {
                Raylib.BeginDrawing();
                window.Composer.Compose(game.Engine, View, inPlace);
                if (inPlace) Rlgl.DrawRenderBatchActive();
                else Raylib.EndDrawing();
            }
            // The first frame follows Invalidate and is drawn whole, so it is left out and the
            // average is taken over 159 frames.
            if (i <= 1) continue;
            drawn += window.Composer.PixelsRedrawn;
            if (window.Composer.KeptPictureRedrawn) keptRedraws++;
        }
        // The limit is a tenth of the window, 92,160 pixels a frame on average.
        Assert.True(drawn / (frames - 1) < 1280 * 720 / 10, $"{drawn / (frames - 1)} pixels drawn a frame");
        // Fewer than 40 redraws are allowed. Folding moving things into the kept picture would
        // make it need redrawing again and again.
        if (!inPlace) Assert.True(keptRedraws < frames / 4, $"the kept picture was redrawn in {keptRedraws} of {frames} frames");
    }
}
