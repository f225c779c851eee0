/*
 * Checks the Unix permission bits of the folders and files that the services create or open. One
 * test starts the embedded services on a folder that does not exist yet, one creates a single
 * file, and one opens a store over files that others could read. On Windows the tests return early
 * and pass without checking anything.
 */
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Hosting;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The services' folders and files are the owner's alone from the moment they exist.</summary>
public class FileModeTests
{
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task TheEmbeddedServicesMakeTheirDataFolderAndDatabaseFilesOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var root = new TempFolder();
        // Neither "nested" nor "data" exists yet, so the services must create both levels and
        // restrict both.
        var data = Path.Combine(root.Path, "nested", "data");
        await using (var services = await EmbeddedServices.StartAsync(EmbeddedServicesOptions.ForTests(data)))
        {
            // A write makes SQLite create its -wal and -shm files, which are checked while the
            // store is open because a clean close normally removes them.
            await services.Store.RegisterAsync("Anika", PasswordHasher.Hash("sesame-1", 1), 100, 1);
            var database = Path.Combine(data, "accounts.db");
            Assert.True(File.Exists(database + "-wal"));
            Assert.True(File.Exists(database + "-shm"));
            foreach (var file in Directory.GetFiles(data))
                Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
        }
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(data));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.Combine(root.Path, "nested")));
    }

    [Fact]
    public void AFileIsCreatedOwnerOnlyWhateverTheUmaskAllows()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var root = new TempFolder();
        var path = root.File("created");

        OwnerOnlyFiles.CreateFile(path);

        Assert.Equal(OwnerFile, File.GetUnixFileMode(path));
    }

    [Fact]
    public void FilesLeftReadableByAnEarlierRunAreTightenedWhenTheStoreOpens()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var root = new TempFolder();
        var database = root.File("accounts.db");
        // This is rw-r--r--, the usual result of a 022 umask.
        var readable = OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        foreach (var file in new[] { database, database + "-wal", database + "-shm" })
        {
            // SQLite accepts an empty file as a new database, so the store can open these.
            File.WriteAllBytes(file, []);
            File.SetUnixFileMode(file, readable);
        }

        using (new SqliteAccountStore(new AccountServiceOptions { DataDirectory = root.Path }))
        {
            foreach (var file in Directory.GetFiles(root.Path))
                Assert.Equal(OwnerFile, File.GetUnixFileMode(file));
        }
    }
}
