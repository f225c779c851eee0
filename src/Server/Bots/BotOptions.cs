namespace TeenPatti.Server.Bots;

/// <summary>When bots sit down, how they play and how long they think.</summary>
public sealed class BotOptions
{
    /// <summary>Bots play at public tables at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A human alone at a public table this long gets bots.</summary>
    public TimeSpan JoinAfter { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Bots join until this many players sit.</summary>
    public int FillTo { get; set; } = 3;

    /// <summary>Coins a bot account is topped up to each time it sits down.</summary>
    public long StartingCoins { get; set; } = 50_000;

    /// <summary>Shortest and longest pause before each request.</summary>
    public TimeSpan MinDelay { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Seed of the bots' strategies; 0 picks one at random per run.</summary>
    public int Seed { get; set; }

    /// <summary>Names of the bot accounts, one per bot playing at once.</summary>
    public string[] Names { get; set; } =
        ["Asha", "Vikram", "Meera", "Kabir", "Priya", "Rohan", "Neha", "Arjun", "Isha", "Dev", "Tara", "Sameer"];
}
