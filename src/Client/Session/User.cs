/// <summary>
/// The signed-in player's record. One exists per session; after creation only its fields change.
/// <see cref="Coins"/> is kept exactly as the account service sent it and parsed where it is compared or shown.
/// </summary>
public sealed class User
{
    public int Id { get; set; }
    public string Name { get; set; } = "";
    public int Image { get; set; }
    public string Coins { get; set; } = "";
    public string Referral { get; set; } = "";
    public string AccessToken { get; set; } = "";

    /// <summary>True while the account service says the daily coin gift can be collected ("gift_due" 1).</summary>
    public bool GiftDue { get; set; }
}
