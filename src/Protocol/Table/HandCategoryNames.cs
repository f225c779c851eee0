namespace TeenPatti.Protocol;

/// <summary>The words a hand category is called by at the table ("pure sequence"), as the rule book names them.</summary>
public static class HandCategoryNames
{
    public static string Of(HandCategory category) => category switch
    {
        HandCategory.Trail => "trail",
        HandCategory.PureSequence => "pure sequence",
        HandCategory.Sequence => "sequence",
        HandCategory.Colour => "colour",
        HandCategory.Pair => "pair",
        _ => "high card",
    };
}
