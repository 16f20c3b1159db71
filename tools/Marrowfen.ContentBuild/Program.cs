using Marrowfen.ContentBuild;

// Builds content/ into artifacts/content. Incremental: a step skips outputs newer than their inputs.
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var output = args.Length > 1 ? args[1] : Path.Combine(root, "artifacts", "content");

// Several projects of one solution build ask for content at once; one builds, the others then find it done.
using var buildLock = ContentLock.Take(output);
var recipes = RecipeStamp.Resolve(root, output);
return ContentPipeline.Run(new ContentContext(Path.Combine(root, "content"), output, recipes));
