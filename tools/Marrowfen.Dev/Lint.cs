namespace Marrowfen.Dev;

/// <summary>Finds dangling references before a player does. Each check reports lines and counts failures.</summary>
public static class Lint
{
    public static int Run(string[] args)
    {
        var failures = 0;
        failures += CheckNoGeneratedFilesCommitted();
        failures += TextLint.Run(Directory.GetCurrentDirectory());
        failures += ShipLint.Run(Directory.GetCurrentDirectory());
        failures += AssetLint.Run(Directory.GetCurrentDirectory());
        failures += GalleryLint.Run(Directory.GetCurrentDirectory());
        Console.WriteLine(failures == 0 ? "lint: clean" : $"lint: {failures} problem(s)");
        return failures == 0 ? 0 : 1;
    }

    // Generated content lives in artifacts/; a copy in content/ would drift from its recipe.
    private static int CheckNoGeneratedFilesCommitted()
    {
        var content = Path.Combine(Directory.GetCurrentDirectory(), "content");
        if (!Directory.Exists(content))
            return 0;
        var generated = Directory
            .EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".wav" or ".glb" or ".gltf")
            .ToList();
        foreach (var file in generated)
            Console.WriteLine(
                $"lint: generated file under content/: {Path.GetRelativePath(content, file)}"
            );
        return generated.Count;
    }
}
