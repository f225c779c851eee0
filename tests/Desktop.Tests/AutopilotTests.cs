/*
 * Runs the autopilot against a headless game whose account service cannot be reached, and checks
 * that it fills in the login form and then gives up with an exit code. The game and the pilot are
 * stepped together until that code is set.
 */
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Autopilot;

public class AutopilotTests
{
    [Fact]
    public void ItSignsInThroughTheLoginFormAndFailsWhenTheScreenNeverMovesOn()
    {
        // The account service's address answers nothing, so the login screen stays.
        using var game = new HeadlessGame(new GameSettings { AccountUrl = "http://127.0.0.1:9/none", HttpTimeoutSeconds = 1 });
        GameScreens.RegisterAll(game.Engine);
        GameScreens.Start(game.Engine);
        var lines = new List<string>();
        var moments = new TableMoments(new Screenshots(null));
        var pilot = new Autopilot(1, moments, lines.Add, seed: 1, screenLimit: TimeSpan.FromSeconds(3));
        // The pilot's own 3 second screen limit has to end the run; the 20 real seconds only stop
        // a hang, and would leave ExitCode null so that the next assert fails.
        game.RunUntil(() =>
        {
            moments.Step(game.Engine);
            pilot.Step(game.Engine);
            return pilot.ExitCode is not null;
        }, realSeconds: 20, gameStep: 1 / 60.0);
        Assert.Equal(3, pilot.ExitCode);
        Assert.Contains("login", pilot.Failure);
        Assert.Contains(lines, l => l.StartsWith("autopilot: signing in as pilot", StringComparison.Ordinal));
        Assert.StartsWith("pilot", game.Engine.FindObject("username")!.Get<TextInput>()!.Text);
        Assert.Equal(16, game.Engine.FindObject("password")!.Get<TextInput>()!.Text.Length);
    }
}
