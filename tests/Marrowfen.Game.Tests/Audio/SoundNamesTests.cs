/*
 * Reads the sound name constants by reflection and checks each against its built file: the path
 * must end in the constant's own name, lie under a known root, and load as a clip of that name.
 */
using System.Reflection;
using Marrowfen.Engine.Audio;

namespace Marrowfen.Game.Tests.Audio;

public class SoundNamesTests
{
    private static readonly string[] Roots =
    [
        AudioPathDef.CommonAudioPath,
        AudioPathDef.MarrowfenAudioPath,
        AudioPathDef.AvatarAudioPath,
    ];

    [Fact]
    public void Every_named_sound_is_built_and_named_like_its_file()
    {
        var names = typeof(AudioName)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.Name != nameof(AudioName.None))
            .Select(f => (f.Name, Path: (string)f.GetRawConstantValue()!))
            .ToList();

        // A fixed count keeps the loop from passing on an empty list; it changes whenever a name
        // is added or removed.
        Assert.Equal(91, names.Count);
        foreach (var (name, path) in names)
        {
            Assert.Equal(name, Path.GetFileName(path));
            Assert.Contains(Roots, r => path.StartsWith(r, StringComparison.Ordinal));
            var clip = AudioClip.Load(
                Path.Combine(AppContext.BaseDirectory, "content", path + ".wav")
            );
            Assert.Equal(name, clip.Name);
        }
    }
}
