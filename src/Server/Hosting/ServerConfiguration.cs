using Microsoft.Extensions.Configuration;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// Where the server's settings come from, later sources winning: the defaults, a JSON file ("appsettings.json"
/// beside the executable, or the file named by --config), environment variables starting "TEENPATTI_" (sections by
/// "__", e.g. TEENPATTI_Accounts__Port), and the command line. The keys are the property names of
/// <see cref="EmbeddedServicesOptions"/>.
/// </summary>
public static class ServerConfiguration
{
    /// <summary>The prefix of the environment variables read as settings.</summary>
    public const string EnvironmentPrefix = "TEENPATTI_";

    /// <summary>The settings file read from beside the executable when no other is named.</summary>
    public const string DefaultFileName = "appsettings.json";

    /// <summary>
    /// Adds the server's sources to <paramref name="builder"/>: the JSON file (<paramref name="jsonFile"/>, which must
    /// exist, or the optional default one), the environment, then <paramref name="commandLine"/>'s key/value pairs.
    /// </summary>
    public static IConfigurationBuilder AddTeenPattiSettings(this IConfigurationBuilder builder, string? jsonFile,
        IEnumerable<KeyValuePair<string, string?>> commandLine)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (jsonFile is null)
            builder.AddJsonFile(Path.Combine(AppContext.BaseDirectory, DefaultFileName), optional: true, reloadOnChange: false);
        else
            builder.AddJsonFile(Path.GetFullPath(jsonFile), optional: false, reloadOnChange: false);
        return builder.AddEnvironmentVariables(EnvironmentPrefix).AddInMemoryCollection(commandLine);
    }

    /// <summary>
    /// Reads the settings over the defaults. Secrets are best kept out of the command line: TEENPATTI_DATABASE,
    /// TEENPATTI_CERTIFICATE_PASSWORD and TEENPATTI_SERVER_KEY fill them when no other source did.
    /// Throws <see cref="InvalidOperationException"/> when a value does not fit its setting.
    /// </summary>
    public static EmbeddedServicesOptions BindTeenPattiOptions(this IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new EmbeddedServicesOptions();
        configuration.Bind(options);
        var accounts = options.Accounts;
        if (!accounts.UsesPostgres && configuration["DATABASE"] is { Length: > 0 } database && !string.IsNullOrWhiteSpace(database))
            accounts.Database = database;
        if (configuration["CERTIFICATE_PASSWORD"] is { Length: > 0 } password)
        {
            accounts.CertificatePassword ??= password;
            options.Realtime.CertificatePassword ??= password;
        }
        if (string.IsNullOrEmpty(options.ServerKey) && configuration["SERVER_KEY"] is { Length: > 0 } key)
            options.ServerKey = key;
        return options;
    }

    /// <summary>The settings from the default sources and <paramref name="commandLine"/>.</summary>
    public static IConfigurationRoot Build(string? jsonFile, IEnumerable<KeyValuePair<string, string?>> commandLine) =>
        new ConfigurationBuilder().AddTeenPattiSettings(jsonFile, commandLine).Build();
}
