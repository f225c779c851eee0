/*
 * Checks that the frame signature changes whenever something visible changes and stays equal when
 * nothing does. The theory builds one small scene, takes a signature, makes a single named change
 * and compares again; the second test covers the text caret, which depends on time as well as on
 * the scene.
 */
using TeenPatti.Desktop.Rendering;

public class FrameSignatureTests
{
    private static readonly CanvasView View = CanvasView.Fit(1280, 720);

    /// <summary>
    /// Each name needs its own case in the switch below; a name without one falls to the default,
    /// which only resizes the window.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "label colour", "panel colour", "timer fill", "moved", "hidden", "shown child", "typed", "window size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeTheRendererWouldDrawChangesTheSignature(string change)
    {
        using var game = new HeadlessGame();
        var root = Ui.Canvas(game.Engine, "Test");
        var panel = Ui.Panel(root, "Panel", 0, 0, 400, 300, Rgba.FromHex("#102030"));
        var label = Ui.Label(panel, "Label", 0, 0, 200, 40, "Pot 100");
        var timer = Ui.Image(root, "Timer", 300, 0, 100, 100, "Timer/Ring");
        // Set before the first signature, so that the timer case differs by its fill amount alone.
        timer.Get<ImageView>()!.Fill = FillMode.Radial;
        var child = Ui.Panel(panel, "Child", 50, 50, 20, 20, Rgba.FromHex("#FFFFFF"));
        child.Hide();
        var input = Ui.Input(root, "Name", 0, 200, 300, 50, "name");
        game.Pump();
        var before = FrameSignature.Of(game.Engine, View, 0);
        // Without this, a signature that differed on every call would pass all the cases below.
        Assert.Equal(before, FrameSignature.Of(game.Engine, View, 0));

        var view = View;
        switch (change)
        {
            case "label text": label.Get<TextLabel>()!.Text = "Pot 120"; break;
            case "label colour": label.Get<TextLabel>()!.Color = Rgba.FromHex("#FF0000"); break;
            // One step in the blue channel, 0x30 to 0x31, must already count.
            case "panel colour": panel.Get<ImageView>()!.Color = Rgba.FromHex("#102031"); break;
            case "timer fill": timer.Get<ImageView>()!.FillAmount = 0.99f; break;
            case "moved": panel.LocalPosition += new System.Numerics.Vector3(1, 0, 0); break;
            case "hidden": label.Hide(); break;
            case "shown child": child.Show(); break;
            case "typed": input.Get<TextInput>()!.Text = "a"; break;
            // The scene stays as it was; only the view passed to the signature differs.
            default: view = CanvasView.Fit(1920, 1080); break;
        }
        game.Pump();
        Assert.NotEqual(before, FrameSignature.Of(game.Engine, view, 0));
    }

    [Fact]
    public void TheCaretsBlinkCountsOnlyWhileAFieldHasTheFocus()
    {
        using var game = new HeadlessGame();
        var root = Ui.Canvas(game.Engine, "Test");
        var input = Ui.Input(root, "Name", 0, 0, 300, 50, "name");
        game.Pump();
        // Times 0.1 and 0.6 lie in different blink phases, as the last assert shows, yet must give
        // equal signatures while no field has the focus. Times 0.1 and 0.2 share a phase, so focus
        // alone does not make each moment differ.
        Assert.Equal(FrameSignature.Of(game.Engine, View, 0.1), FrameSignature.Of(game.Engine, View, 0.6));
        game.Engine.Input.Focus(input.Get<TextInput>());
        game.Pump();
        Assert.Equal(FrameSignature.Of(game.Engine, View, 0.1), FrameSignature.Of(game.Engine, View, 0.2));
        Assert.NotEqual(FrameSignature.Of(game.Engine, View, 0.1), FrameSignature.Of(game.Engine, View, 0.6));
    }
}
