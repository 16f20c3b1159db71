using Marrowfen.Protocol;
using Marrowfen.Server.Web;

namespace Marrowfen.Game.Tests.Endurance;

/// <summary>Files that a start killed part-way may leave behind, and what the next start makes of them.</summary>
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly string _folder = Directory
        .CreateTempSubdirectory("marrowfen-killed-")
        .FullName;

    // A start killed between creating the key file and writing it used to leave it empty, and every later
    // start then signed with an empty key.
    [Fact]
    public void An_empty_signing_key_file_is_replaced_by_a_whole_key_that_later_starts_share()
    {
        var file = Path.Combine(_folder, "web-sign-key");
        File.WriteAllText(file, "");

        var key = WebSigning.LoadKey(file);

        Assert.Equal(WebSigning.KeyLength, key.Length);
        Assert.Equal(key, WebSigning.LoadKey(file));
        Assert.Equal([file], Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_owner_only_file_is_replaced_whole_and_stays_private_with_its_last_copy()
    {
        var file = Path.Combine(_folder, "connection.json");
        OwnerOnly.WriteAllText(file, new string('a', 5000));
        OwnerOnly.WriteAllText(file, "{}");

        Assert.Equal("{}", File.ReadAllText(file));
        Assert.Equal(new string('a', 5000), File.ReadAllText(file + ".bak"));
        Assert.Equal([file, file + ".bak"], Directory.GetFiles(_folder).Order());
        if (!OperatingSystem.IsWindows())
            foreach (var copy in new[] { file, file + ".bak" })
                Assert.Equal(
                    UnixFileMode.UserRead | UnixFileMode.UserWrite,
                    File.GetUnixFileMode(copy)
                );
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
