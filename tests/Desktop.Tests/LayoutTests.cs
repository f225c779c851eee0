/*
 * Walks the object tree of each screen and pop-up, and of a running table, to find drawn objects
 * that leave the canvas and reachable buttons that overlap. AssertFits and AssertNoButtonsOverlap
 * do the checking and list up to eight problems with their paths. Open loads a screen for them,
 * and one test feeds them a bad layout to prove that they can fail.
 */
using System.Numerics;

/// <summary>Every screen of the game, and every pop-up over it, fits the 1280×720 canvas with no two reachable buttons overlapping.</summary>
public class LayoutTests
{
    public static TheoryData<string> Screens()
    {
        var d = new TheoryData<string>();
        foreach (var s in ScreenNames.All) d.Add(s);
        return d;
    }

    /// <summary>
    /// The callback runs after the screen is built but before any game time passes, the only point
    /// at which a screen that moves on by itself can still be checked. The caller disposes the
    /// game.
    /// </summary>
    private static HeadlessGame Open(string screen, Action<GameEngine>? justBuilt = null)
    {
        var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        game.Engine.LoadScreen(screen);
        justBuilt?.Invoke(game.Engine);
        game.Advance(0.5);
        return game;
    }

    private static void AssertFits(GameEngine engine, string what)
    {
        var problems = new List<string>();
        foreach (var root in engine.RootsInDrawOrder()) Visit(root);
        Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems.Take(8)));

        void Visit(ScreenObject o)
        {
            // A hidden object ends the walk here, so its children are not checked either.
            if (!o.IsShown) return;
            // Containers that draw nothing, and labels with empty text, may be larger than the
            // canvas; their children are still visited.
            var drawn = o.Get<ImageView>() is not null || o.Get<TextLabel>() is { Text.Length: > 0 } || o.Get<Button>() is not null || o.Get<TextInput>() is not null;
            var (x, y, w, h) = o.WorldRect;
            // One unit of slack on each side absorbs rounding: with a width of 1280, a right edge
            // at 1281 passes and one at 1282 is reported.
            if (drawn && w > 0 && h > 0 && (x < -1 || y < -1 || x + w > Ui.DesignWidth + 1 || y + h > Ui.DesignHeight + 1))
                problems.Add($"{Path(o)} at ({x:F0},{y:F0}) {w:F0}x{h:F0} leaves the canvas");
            foreach (var c in o.Children) Visit(c);
        }
    }

    private static void AssertNoButtonsOverlap(GameEngine engine, string what)
    {
        // Buttons a press can reach: shown, and not covered at their centre by another root (a pop-up over the screen).
        var reachable = engine.FindAll<Button>()
            .Where(b => b.IsActive && b.Owner.IsShown && b.Owner.Size.X > 0 && b.Owner.Size.Y > 0)
            .Where(b => RootOf(engine.Input.HitTest(new Vector2(b.Owner.Position.X, b.Owner.Position.Y))) == RootOf(b.Owner))
            .ToList();
        var problems = new List<string>();
        for (var i = 0; i < reachable.Count; i++)
            for (var j = i + 1; j < reachable.Count; j++)
            {
                var a = reachable[i].Owner.WorldRect;
                var b = reachable[j].Owner.WorldRect;
                // Width and height of the shared area, zero or negative when the two are apart.
                // Both must exceed 1, so buttons that merely touch along an edge do not count.
                var ox = Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X);
                var oy = Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y);
                if (ox > 1 && oy > 1) problems.Add($"{Path(reachable[i].Owner)} overlaps {Path(reachable[j].Owner)}");
            }
        Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems.Take(8)));
    }

    private static ScreenObject? RootOf(ScreenObject? o)
    {
        while (o?.Parent is not null) o = o.Parent;
        return o;
    }

    private static string Path(ScreenObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenFitsTheCanvasWithoutOverlappingButtons(string screen)
    {
        using var game = Open(screen, e =>
        {
            AssertFits(e, screen);
            AssertNoButtonsOverlap(e, screen);
        });
        // And again once it has started (the start-up screen moves on by itself).
        AssertFits(game.Engine, screen);
        AssertNoButtonsOverlap(game.Engine, screen);
    }

    [Fact]
    public void TheTableMidGameWithTheOwnControlsUpFitsWithoutOverlappingButtons()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        TeenPatti.Desktop.Bench.BenchTable.Register(game.Engine);
        var bench = TeenPatti.Desktop.Bench.BenchTable.Start(game.Engine);
        var table = game.Engine.FindAll<MorvelTeenPatti.TableController>().Single();
        var sawControls = false;
        // 400 frames of 1/60 second are about 6.7 seconds of game time; the layout is checked in
        // each frame where the controls are up.
        for (var frame = 0; frame < 400; frame++)
        {
            game.Advance(1 / 60.0);
            bench.Step();
            if (table.Controls?.Owner.IsShown != true) continue;
            sawControls = true;
            AssertFits(game.Engine, "table at the own turn");
            AssertNoButtonsOverlap(game.Engine, "table at the own turn");
        }
        // Without this the test would pass with nothing checked if the controls never appeared.
        Assert.True(sawControls, "the own turn never came");
    }

    [Fact]
    public void TheChecksCatchAnOverlapAndAnObjectOffTheCanvas()
    {
        using var game = new HeadlessGame();
        var root = Ui.Canvas(game.Engine, "Bad");
        Ui.Button(root, "A", 0, 0, 200, 60, "A");
        Ui.Button(root, "B", 100, 20, 200, 60, "B");
        // A and B are 200 by 60 and their centres lie 100 and 20 apart, so they share an area of
        // 100 by 40.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertNoButtonsOverlap(game.Engine, "bad"));
        // 700 to the right of the centre is past the canvas edge at 640.
        Ui.Panel(root, "Off", 700, 0, 100, 100, Rgba.Red);
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertFits(game.Engine, "bad"));
    }

    [Theory]
    [InlineData("QuitPopUp")]
    [InlineData("PopUp")]
    [InlineData("SharePopUp")]
    [InlineData("JoinPopUp")]
    [InlineData("SettingPanel")]
    public void EveryPopUpFitsTheCanvasWithoutOverlappingButtons(string popUp)
    {
        using var game = Open(ScreenNames.MainLobby);
        var popUps = game.Engine.GetInstance<PopUpController>()!;
        // SettingPanel is handled by the default arm, so a new pop-up name needs its own arm or it
        // would check the settings panel again.
        var o = popUp switch
        {
            "QuitPopUp" => popUps.QuitPopUp,
            "PopUp" => popUps.PopUp,
            "SharePopUp" => popUps.SharePopUp,
            "JoinPopUp" => popUps.JoinPopUp,
            _ => popUps.SettingPanel,
        };
        o.Show();
        game.Advance(0.1);
        AssertFits(game.Engine, popUp);
        AssertNoButtonsOverlap(game.Engine, popUp);
    }
}
