/*
 * Checks the text of a single setting and converts it to the value the settings hold. Text does
 * the common checks, and the parsers for addresses, folders, endpoints and fingerprints call it
 * before their own; the others trim for themselves. WindowSize and Endpoint split their input and
 * leave the pieces to Integer and Ipv4. Errors are worded by Bad, except in AppKey, which leaves
 * the value out. Nothing is stored between calls.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace TeenPatti.Desktop.Settings;

/// <summary>Parsers of setting texts; each throws <see cref="SettingsException"/> with a one-line reason.</summary>
public static partial class SettingValues
{
    public const int MaxLength = 2048;

    /// <summary>
    /// Returns the trimmed text. The length is counted after trimming, and a tab or line break
    /// inside the text is refused.
    /// </summary>
    public static string Text(string name, string value, int max = 256)
    {
        var v = value.Trim();
        if (v.Length == 0) throw Bad(name, value, "must not be empty");
        if (v.Length > max) throw Bad(name, value, $"is longer than {max} characters");
        if (v.Any(char.IsControl)) throw Bad(name, value, "contains control characters");
        return v;
    }

    public static string HttpUrl(string name, string value)
    {
        var v = Text(name, value, MaxLength);
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw Bad(name, value, "is not an http:// or https:// address");
        // The text is returned as typed, not in the form Uri would normalise it to.
        return v;
    }

    /// <summary>
    /// An address that passwords and tokens travel to: https, or plain http only to this machine (the local
    /// service), so a sign-in is never sent unencrypted over a network.
    /// </summary>
    public static string SecureUrl(string name, string value)
    {
        var v = HttpUrl(name, value);
        // This cannot throw, because HttpUrl has already parsed the same text as an absolute
        // address.
        var u = new Uri(v);
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback)
            throw Bad(name, value, "must use https:// unless it points at this machine");
        return v;
    }

    public static string Ipv4(string name, string value)
    {
        var v = Text(name, value, 15);
        // TryParse also accepts short forms such as a bare number, so the three dots are counted
        // separately. The limit of 15 above is the length of the longest dotted address.
        if (!IPAddress.TryParse(v, out var a) || a.AddressFamily != AddressFamily.InterNetwork || v.Count(c => c == '.') != 3)
            throw Bad(name, value, "is not a dotted IPv4 address such as 127.0.0.1");
        return v;
    }

    public static int Integer(string name, string value, int min, int max)
    {
        // NumberStyles.None allows digits only, so "-1", "+5" and "1,000" fail. A number too big
        // for an int fails the same way, and both limits are themselves allowed.
        if (!int.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw Bad(name, value, $"is not a whole number from {min} to {max}");
        return n;
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. Empty text is an error, not false.
    /// </summary>
    public static bool Boolean(string name, string value) => value.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw Bad(name, value, "is not true or false"),
    };

    public static string AppKey(string name, string value)
    {
        // The key is not echoed in the error.
        var v = value.Trim();
        // "12AB-3F" passes; a doubled hyphen, or one at either end, does not.
        if (v.Length is 0 or > 128 || !AppKeyPattern().IsMatch(v))
            throw new SettingsException($"{name}: the value is not hexadecimal groups joined by hyphens (at most 128 characters)");
        return v;
    }

    public static (int W, int H) WindowSize(string name, string value)
    {
        // The pattern checks only the shape and Integer the ranges: "100x720" matches, then fails
        // because the width is under 320.
        var m = SizePattern().Match(value.Trim());
        if (!m.Success) throw Bad(name, value, "is not WIDTHxHEIGHT such as 1280x720");
        var w = Integer(name, m.Groups[1].Value, 320, 7680);
        var h = Integer(name, m.Groups[2].Value, 180, 4320);
        return (w, h);
    }

    public static LogLevel Level(string name, string value) => value.Trim().ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" or "warn" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw Bad(name, value, "is not one of debug, info, warning, error"),
    };

    public static string Folder(string name, string value)
    {
        var v = Text(name, value, 1024);
        // A relative path is resolved against the current directory. The folder is neither created
        // nor checked for existence.
        try { return Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Bad(name, value, "is not a usable folder path");
        }
    }

    /// <summary>"IPv4:PORT", with a port that leaves room for the realtime service on the next one.</summary>
    public static (string Address, int Port) Endpoint(string name, string value)
    {
        // 21 characters are 15 for the address, one colon and 5 for the port.
        var v = Text(name, value, 21);
        var colon = v.LastIndexOf(':');
        // Covers both a missing colon (-1) and an empty address before it (0).
        if (colon <= 0) throw Bad(name, value, "is not HOST:PORT, such as 192.168.1.20:12347");
        var address = Ipv4(name, v[..colon]);
        return (address, Integer(name, v[(colon + 1)..], 1, 65534));
    }

    /// <summary>A SHA-256 fingerprint as 64 hex digits, pairs optionally joined by colons; kept as upper-case digits.</summary>
    public static string Fingerprint(string name, string value)
    {
        // 95 characters are 64 digits and the 31 colons between their pairs.
        var v = Text(name, value, 95).Replace(":", "", StringComparison.Ordinal);
        if (v.Length != 64 || !v.All(Uri.IsHexDigit)) throw Bad(name, value, "is not a SHA-256 fingerprint (64 hex digits)");
        return v.ToUpperInvariant();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside switch
    /// expressions. The value is cut to 40 characters and its control characters become question
    /// marks, which keeps the message short and on one line.
    /// </summary>
    public static SettingsException Bad(string name, string value, string why)
    {
        var shown = value.Length > 40 ? value[..40] + "…" : value;
        shown = new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return new SettingsException($"{name}: '{shown}' {why}");
    }

    [GeneratedRegex("^[0-9A-Fa-f]+(-[0-9A-Fa-f]+)*$")]
    private static partial Regex AppKeyPattern();

    [GeneratedRegex("^([0-9]{1,5})[xX]([0-9]{1,5})$")]
    private static partial Regex SizePattern();
}
