namespace MorvelTeenPatti;

/// <summary>The draw result: one row per player of the showdown, five rows for the five seats of a table.</summary>
public sealed class DrawPanel : GameComponent
{
    public DrawCell?[] Cell { get; set; } = new DrawCell?[5];

    /// <summary>
    /// Fills the rows from the draw records in order, hiding the rest. Records past the fifth have no row and are
    /// left out. A record without three readable cards under "cards" or "orignal_cards" ends the filling there:
    /// the answer is false and the panel must not be shown.
    /// </summary>
    public bool InitResult(JNode node)
    {
        foreach (var cell in Cell) cell?.Owner.Hide();
        var rows = Math.Min(node.Count, Cell.Length);
        for (var j = 0; j < rows; j++)
        {
            var entry = node[j];
            var cards = entry["cards"];
            if (!cards[0].TryGetCard(out var one) || !cards[1].TryGetCard(out var two) || !cards[2].TryGetCard(out var three))
                return false;
            var cell = Cell[j];
            cell?.ShowMyCard(one, two, three, entry["player_name"].Text, entry["prize"].Text);
            var real = entry["orignal_cards"];
            if (!real[0].TryGetCard(out var r1) || !real[1].TryGetCard(out var r2) || !real[2].TryGetCard(out var r3))
                return false;
            cell?.ShowMyOriginalCard(r1, r2, r3);
            cell?.Owner.Show();
        }
        return true;
    }
}
