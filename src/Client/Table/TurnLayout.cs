/*
 * Places the sit-out buttons and their notice on the table, then hands them to one SitOutPanel,
 * whose methods the buttons call.
 */
namespace MorvelTeenPatti;

/// <summary>Builds the sit-out controls: "Sit out next hand" / "I'm back" beside the exit, the sit-out notice and "Sit back in".</summary>
internal static class TurnLayout
{
    public static SitOutPanel SitOut(ScreenObject table)
    {
        // The button handlers capture this variable, not its value, so they can be made before the
        // panel that needs them; until it is assigned, a press does nothing.
        SitOutPanel? panel = null;
        var sitOut = Ui.Button(table, "SitOutButton", 410, -326, 232, 44, "SIT OUT NEXT HAND", () => panel?.SitOut(), TableColors.Step, textSize: 18);
        // Same place and size as SitOutButton, so the two would overlap if shown together.
        var back = Ui.Button(table, "ImBackButton", 410, -326, 232, 44, "I'M BACK", () => panel?.ImBack(), TableColors.Chaal, textSize: 20);
        var notice = Ui.Label(table, "SitOutNotice", 0, 112, 620, 30, "", 20, TableColors.GoldText, bold: true);
        var sitIn = Ui.Button(table, "SitBackInButton", 0, 156, 220, 46, "SIT BACK IN", () => panel?.SitBackIn(), TableColors.Chaal, textSize: 22);
        panel = table.AddChild("SitOut").Add<SitOutPanel>(p =>
        {
            p.SitOutButton = sitOut;
            p.ImBackButton = back;
            p.SitBackInButton = sitIn;
            p.Notice = notice.Get<TextLabel>();
        });
        return panel;
    }
}
