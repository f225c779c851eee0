/// <summary>The lobby's pop-ups that the table screen closes.</summary>
internal static class TablePopUps
{
    /// <summary>A newcomer at the table closes the private table's join and share-code pop-ups.</summary>
    public static void HideJoinAndShare(GameContext context)
    {
        var popUps = context.PopUps;
        if (popUps is null) return;
        popUps.JoinPopUp?.Hide();
        popUps.SharePopUp?.Hide();
    }
}
