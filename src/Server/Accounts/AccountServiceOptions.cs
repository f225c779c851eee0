namespace TeenPatti.Server.Accounts;

/// <summary>Settings of the account service, bound from the "Accounts" section of the server's configuration.</summary>
public sealed class AccountServiceOptions
{
    /// <summary>Address Kestrel listens on. Anything but a loopback address needs a certificate.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>TCP port; 0 picks a free one (read it back from the host).</summary>
    public int Port { get; set; } = 12347;

    /// <summary>The one path every request is posted to.</summary>
    public string Path { get; set; } = "/morvelteenpatti/index.php";

    /// <summary>Folder holding the database when <see cref="DatabasePath"/> is not set.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>The SQLite file; when empty, "accounts.db" in <see cref="DataDirectory"/>.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>
    /// PostgreSQL connection string ("Host=...;Database=...;Username=...;Password=..."). When set, accounts and coins
    /// live in that database instead of the SQLite file. A secret: never logged.
    /// </summary>
    public string? Database { get; set; }

    /// <summary>True when <see cref="Database"/> names a PostgreSQL database.</summary>
    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Database);

    /// <summary>PBKDF2-SHA256 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>How long a login token stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>When on, a login with an unknown user name creates the account.</summary>
    public bool OpenRegistration { get; set; } = true;

    /// <summary>Coins granted to a new account.</summary>
    public long StartingCoins { get; set; } = 10_000;

    /// <summary>Coins the daily gift pays a player below the lowest boot (from the house bank).</summary>
    public long DailyGiftCoins { get; set; } = 1_000;

    /// <summary>Time from one collected daily gift to the next.</summary>
    public TimeSpan DailyGiftInterval { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Avatar number of a new account.</summary>
    public int StartingAvatar { get; set; } = 1;

    /// <summary>Avatars are numbered 1 to this count.</summary>
    public int AvatarCount { get; set; } = 8;

    /// <summary>Shortest password accepted when registering.</summary>
    public int MinPasswordLength { get; set; } = 6;

    /// <summary>Password checks of one name, within <see cref="FailureWindow"/>, after which the name backs off.</summary>
    public int MaxFailedLogins { get; set; } = 5;

    /// <summary>Window in which failed logins are counted, per name and per address.</summary>
    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>First back-off of a name whose guesses are used up; each further one doubles it.</summary>
    public TimeSpan LockoutDuration { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Longest back-off of a name.</summary>
    public TimeSpan MaxLockoutDuration { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Failed or refused logins from one source address, within <see cref="FailureWindow"/>, across all names.</summary>
    public int MaxFailedLoginsPerAddress { get; set; } = 20;

    /// <summary>
    /// Names no player may register (compared after NFKC normalisation, ignoring case and surrounding spaces):
    /// the bots' names, so that players can tell a bot from a person.
    /// </summary>
    public string[] ReservedNames { get; set; } = new Bots.BotOptions().Names;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxFormBytes { get; set; } = 8 * 1024;

    /// <summary>Longest user name, in characters (Unicode scalar values).</summary>
    public int MaxNameLength { get; set; } = 64;

    /// <summary>PKCS#12 certificate file for HTTPS; required when <see cref="Address"/> is not loopback.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>Password of <see cref="CertificatePath"/>. A secret: never logged.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>The database file this configuration uses.</summary>
    public string ResolveDatabasePath() =>
        string.IsNullOrWhiteSpace(DatabasePath) ? System.IO.Path.Combine(DataDirectory, "accounts.db") : DatabasePath;

    /// <summary>Throws when a setting is out of range.</summary>
    public void Validate()
    {
        Require(Port is >= 0 and <= 65535, nameof(Port));
        Require(Path.StartsWith('/'), nameof(Path));
        Require(PasswordIterations >= 1, nameof(PasswordIterations));
        Require(TokenLifetime > TimeSpan.Zero, nameof(TokenLifetime));
        Require(StartingCoins >= 0, nameof(StartingCoins));
        Require(DailyGiftCoins >= 1, nameof(DailyGiftCoins));
        Require(DailyGiftInterval > TimeSpan.Zero, nameof(DailyGiftInterval));
        Require(AvatarCount >= 1, nameof(AvatarCount));
        Require(StartingAvatar >= 1 && StartingAvatar <= AvatarCount, nameof(StartingAvatar));
        Require(MinPasswordLength >= 1, nameof(MinPasswordLength));
        Require(MaxFailedLogins >= 1, nameof(MaxFailedLogins));
        Require(FailureWindow > TimeSpan.Zero, nameof(FailureWindow));
        Require(LockoutDuration > TimeSpan.Zero, nameof(LockoutDuration));
        Require(MaxLockoutDuration >= LockoutDuration, nameof(MaxLockoutDuration));
        Require(MaxFailedLoginsPerAddress >= 1, nameof(MaxFailedLoginsPerAddress));
        Require(MaxFormBytes >= 256, nameof(MaxFormBytes));
        Require(MaxNameLength >= 1, nameof(MaxNameLength));
    }

    private static void Require(bool ok, string name)
    {
        if (!ok)
            throw new ArgumentOutOfRangeException(name, $"Account service setting {name} is out of range.");
    }

    private static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, "TeenPatti");
    }
}
