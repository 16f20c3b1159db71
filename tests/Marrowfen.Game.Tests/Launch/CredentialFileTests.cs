/*
 * Writes credentials, damages the file and checks what the store still gives back with and without
 * the .bak copy beside it. Each test case works in its own temporary folder, deleted at the end.
 */
namespace Marrowfen.Game.Tests.Launch;

/// <summary>The owner-only credential file, cut short after it was written.</summary>
public sealed class CredentialFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marrowfen-cred-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(true, "s2")]
    [InlineData(false, null)]
    public void A_damaged_file_gives_back_its_last_good_copy_or_nothing(bool copyKept, string? read)
    {
        var file = Path.Combine(_folder, "credentials.json");
        var store = new OwnerOnlyFileCredentialStore(file);
        store.Write("sid", "s1");
        store.Write("sid", "s2");
        // Leaves sid alone, so even a copy that is one write behind the file holds s2.
        store.Write("other", "x");
        File.WriteAllText(file, "{\"sid\":\"s");
        if (!copyKept)
            File.Delete(file + ".bak");

        Assert.Equal(read, store.Read("sid"));
        store.Write("sid", "s3");
        // A new store has to read from disk, which proves that s3 was really written over the
        // damaged file.
        Assert.Equal("s3", new OwnerOnlyFileCredentialStore(file).Read("sid"));
        // Windows has no Unix file modes. Elsewhere the copy must exist again by now, even in the
        // case that deleted it.
        if (!OperatingSystem.IsWindows())
            foreach (var copy in new[] { file, file + ".bak" })
                Assert.Equal(
                    UnixFileMode.UserRead | UnixFileMode.UserWrite,
                    File.GetUnixFileMode(copy)
                );
    }
}
