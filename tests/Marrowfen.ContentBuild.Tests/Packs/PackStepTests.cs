/*
 * Checks how content files are sorted into packs, first path by path through PackOf, then over a
 * real folder tree through PackGroups. The Avatar cases show which rule wins: Icon and Audio files
 * go to their own local packs even when the name holds a number, other files with a number go to
 * the update pack of that number, and the rest fall to Avatar.dat.
 */
using Marrowfen.ContentBuild.Packs;

namespace Marrowfen.ContentBuild.Tests.Packs;

public class PackStepTests
{
    [Theory]
    [InlineData("ui", "Common/frame.png", "LocalResources/ui.dat")]
    [InlineData("Avatar", "Icon/30016.png", "LocalResources/Avatar/Icon.dat")]
    [InlineData("Avatar", "Icon/Color/A1B2C3.png", "LocalResources/Avatar/Icon.dat")]
    [InlineData("Avatar", "Audio/UI/UI_drive_open.wav", "LocalResources/Avatar/Audio.dat")]
    [InlineData(
        "Avatar",
        "Model/Shoes/Boy_40401_Shoes/Boy_40401_Shoes.glb",
        "UpdateResources/Avatar_40401.dat"
    )]
    [InlineData(
        "Avatar",
        "FeatureTex/EyeBrow/Girl_30016_EyeBrow.png",
        "UpdateResources/Avatar_30016.dat"
    )]
    [InlineData("Avatar", "Config/EyeBrow/30016_Female.json", "UpdateResources/Avatar_30016.dat")]
    [InlineData("Avatar", "Config/avatarAni.json", "LocalResources/Avatar.dat")]
    [InlineData("Avatar", "Model/Body/Boy_Body.glb", "LocalResources/Avatar.dat")]
    public void Files_go_to_the_pack_the_loader_expects(string folder, string path, string pack) =>
        Assert.Equal(pack, PackStep.PackOf(folder, path));

    [Fact]
    public void Every_file_lands_in_exactly_one_pack()
    {
        // A fresh name for each run keeps leftovers or a parallel run from adding files to the
        // groups.
        var root = Path.Combine(Path.GetTempPath(), "packs-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] files =
            [
                "Avatar/Icon/30016.png",
                "Avatar/Model/Up/Boy_40201_Up/Boy_40201_Up.glb",
                "Avatar/Model/Up/Girl_40201_Up/Girl_40201_Up.glb",
                "Avatar/Config/suit.json",
                "ui/a.png",
            ];
            foreach (var f in files)
            {
                var full = Path.Combine(root, f);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, f);
            }

            var groups = PackStep.PackGroups(root, ["Avatar", "ui"]);

            // The keys are compared in sequence, so their order counts too: it is ordinal, with
            // '.' before '/', which puts Avatar.dat ahead of Avatar/Icon.dat.
            Assert.Equal(
                [
                    "LocalResources/Avatar.dat",
                    "LocalResources/Avatar/Icon.dat",
                    "LocalResources/ui.dat",
                    "UpdateResources/Avatar_40201.dat",
                ],
                groups.Keys
            );
            // The boy's and the girl's model share the number 40201 and so share one pack.
            Assert.Equal(2, groups["UpdateResources/Avatar_40201.dat"].Count);
            Assert.Equal(files.Length, groups.Values.Sum(g => g.Count));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
