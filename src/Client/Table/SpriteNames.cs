/// <summary>
/// Every sprite name the client's layouts and components use, so the drawing backend knows what it must draw.
/// Numbered families: "Card/0".."Card/51" (faces by card index), "Suit/0".."Suit/3" (spades, clubs, hearts,
/// diamonds, in the order of the card index's suit block), "Avatar/1".."Avatar/8".
/// </summary>
public static class SpriteNames
{
    public const string CardPrefix = "Card/";
    public const string CardBack = "Card/Back";
    public const string SuitPrefix = "Suit/";
    public const string SuitSpades = "Suit/0";
    public const string SuitClubs = "Suit/1";
    public const string SuitHearts = "Suit/2";
    public const string SuitDiamonds = "Suit/3";
    public const string AvatarPrefix = "Avatar/";
    public const string Coin = "Coin";
    public const string Chip = "Chip";
    public const string Crown = "Crown";
    public const string Rays = "Rays";
    public const string Shadow = "Shadow";
    public const string Deal = "Deal";
    public const string TableFelt = "Table/Felt";
    public const string TimerRing = "Timer/Ring";
}
