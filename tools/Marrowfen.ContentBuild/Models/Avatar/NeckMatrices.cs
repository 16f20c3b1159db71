using System.Numerics;
using System.Text.Json.Nodes;
using Marrowfen.Rules;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The rest matrices of the neck root and its parent relative to the avatar root, per sex, as the game reads
/// them to turn a tracked head pose into the neck's local rotation: sixteen numbers each, row by row, in the
/// game's row-vector convention. The game's model loader mirrors x, so the matrices do too.
/// </summary>
public static class NeckMatrices
{
    public const string File = "Avatar/Config/AvatarNeckMatrix.json";

    public static string Json()
    {
        var root = new JsonObject();
        foreach (var (sex, prefix) in new[] { (AvatarSex.Boy, "boy"), (AvatarSex.Girl, "girl") })
        {
            var skeleton = new AvatarRig(sex).Skeleton;
            var neck = skeleton.Bones.Single(b => b.Name == AvatarRig.Neck);
            root[$"{prefix}_circle002Matrix"] = Matrix(neck.WorldRest);
            root[$"{prefix}_circle002ParentMatrix"] = Matrix(neck.Parent!.WorldRest);
        }
        return root.ToJsonString();
    }

    private static JsonArray Matrix(Vector3 rest)
    {
        // The bones carry no rest rotation: each matrix is its bone's place.
        var m = Matrix4x4.CreateTranslation(-rest.X, rest.Y, rest.Z);
        return [.. MatrixRows.ToArray(m).Select(v => (JsonNode)v)];
    }
}
