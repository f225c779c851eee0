/*
 * Covers the life of a login token: which tokens are refused, when a good one runs out, and what
 * is left of it on disk. Tokens come from a real login through TestAccountService, and time passes
 * only by advancing the service's clock. The storage test reads the database and its neighbouring
 * files while the service is still running.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Tests.Accounts;

public class TokenTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task UnknownOrEmptyTokensAreRefused(string token)
    {
        await using var service = await TestAccountService.StartAsync();
        // Puts a valid token in the store, so the refusal shows that the sent token doesn't match,
        // not that there are none.
        await service.TokenAsync("Anika");

        Answers.Refused(await service.UserInfoAsync(token), "Session expired.");
    }

    [Fact]
    public async Task MissingTokenIsRefused()
    {
        await using var service = await TestAccountService.StartAsync();
        // A missing token gets the same answer as an expired one, unlike other absent fields,
        // which are reported by name.
        Answers.Refused(await service.PostAsync(("TAG", "USER_INFO"), ("gameVersion", "1"), ("device", "d")), "Session expired.");
    }

    [Fact]
    public async Task TokensExpireAfterTheirLifetime()
    {
        await using var service = await TestAccountService.StartAsync();
        var token = await service.TokenAsync("Anika");
        var id = (long)(await service.UserAsync(token))["id"]!;

        // One second short of 30 days the token still works; at exactly 30 days it doesn't. Using
        // it in between doesn't extend it.
        service.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Answers.Ok(await service.UserInfoAsync(token));
        Assert.True(await service.Host.Store.IsTokenOfAsync(id, token));
        // A live token counts only for the account it was issued to.
        Assert.False(await service.Host.Store.IsTokenOfAsync(id + 1, token));

        service.Clock.Advance(TimeSpan.FromSeconds(1));
        Answers.Refused(await service.UserInfoAsync(token), "Session expired.");
        Assert.False(await service.Host.Store.IsTokenOfAsync(id, token));
    }

    [Fact]
    public async Task NeitherTokensNorPasswordsAreStoredInTheClear()
    {
        await using var service = await TestAccountService.StartAsync();
        const string password = "very-distinct-password";
        var token = await service.TokenAsync("Anika", password);

        using (var connection = new SqliteConnection($"Data Source={service.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM tokens WHERE hash = $hash;";
            command.Parameters.AddWithValue("$hash", System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(token)));
            // Finding the row by its SHA-256 hash proves the token was stored, so the scan below
            // isn't passing on an empty table.
            Assert.Equal(1L, (long)command.ExecuteScalar()!);
        }

        // Scans every file, since recent rows may still be only in the write-ahead log.
        foreach (var file in Directory.GetFiles(service.Folder))
        {
            var bytes = await ReadSharedAsync(file);
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(token)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(password)));
        }
        // File.GetUnixFileMode isn't supported on Windows.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(service.DatabasePath));
        // The write-ahead log and shared-memory files hold the same data and follow the database file's mode.
        foreach (var file in Directory.GetFiles(service.Folder, "accounts.db*"))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    private static async Task<byte[]> ReadSharedAsync(string path)
    {
        // The service still has these files open for writing, so Windows allows this read only if
        // it shares write access.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        return copy.ToArray();
    }
}
