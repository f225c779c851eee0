namespace TeenPatti.Desktop.App;


/// <summary>
/// What Escape does when no text field takes it: at the table it asks to leave through the pop-up controller
/// (which shows the quit pop-up); elsewhere it presses the topmost shown back or close button, if there is one.
/// </summary>
public static class BackKey
{
    private static readonly string[] BackWords = ["Back", "Close", "Cancel"];

    public static void Attach(GameEngine engine) => engine.Input.BackRequested += () => GoBack(engine);

    private static bool IsBackName(string name) =>
        name is "No" or "NoButton" || BackWords.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));

    public static void GoBack(GameEngine engine)
    {
        if (engine.CurrentScreen == ScreenNames.Table && engine.GetInstance<PopUpController>() is { } popUps
            && !popUps.QuitPopUp.IsShown)
        {
            popUps.HidePopUp();
            return;
        }
        var buttons = engine.FindAll<Button>()
            .Where(b => b.IsActive && b.Interactable && b.Owner.IsShown && IsBackName(b.Owner.Name))
            .ToList();
        // Later in drawing order means on top (pop-ups over screens).
        for (var i = buttons.Count - 1; i >= 0; i--)
            if (engine.Input.Click(buttons[i])) return;
    }
}
