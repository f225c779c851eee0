namespace TeenPatti.Server.Bots;

/// <summary>When bots sit down, how they play and how long they think.</summary>
public sealed class BotOptions
{
    /// <summary>Bots play at public tables at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Which certificates the bots' wss connections trust; null: the system's usual checks.</summary>
    public System.Net.Security.RemoteCertificateValidationCallback? CertificateCheck { get; set; }

    /// <summary>A public table with a human and a free seat short of <see cref="FillTo"/> gets its first bot this long after.</summary>
    public TimeSpan JoinAfter { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Pause between one bot sitting down and the next, so a table fills the way people arrive.</summary>
    public TimeSpan JoinSpacing { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Bots join until this many players sit. One seat always stays free for a human: a value of five or more
    /// fills four, and a bot leaves after a game when people fill the table.
    /// </summary>
    public int FillTo { get; set; } = 4;

    /// <summary>Chance that one bot gets up after a game (another sits down later), as players come and go.</summary>
    public double LeaveChance { get; set; } = 0.2;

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
