using System.Numerics;
using Marrowfen.ContentBuild.Models;
using Marrowfen.Rules.Ship;

namespace Marrowfen.ContentBuild.Ship;

/// <summary>A mesh in one material.</summary>
public sealed record Piece(MeshData Mesh, Surface Surface);

/// <summary>
/// A node of the ship model in game coordinates (left-handed, y up). Nodes only translate: turns are baked
/// into their meshes, so a door leaf or a station can be moved as a whole by the game.
/// </summary>
public sealed class ShipNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Position { get; set; }
    public List<Piece> Pieces { get; } = [];
    public List<ShipNode> Children { get; } = [];

    public ShipNode Add(ShipNode child)
    {
        Children.Add(child);
        return child;
    }

    public IEnumerable<ShipNode> Descendants() =>
        Children.SelectMany(c => c.Descendants().Prepend(c));
}

public sealed class ShipModel(ShipNode root)
{
    public ShipNode Root { get; } = root;
    public List<ColliderBox> Colliders { get; } = [];
}
