/*
 * Turns the lounge plan into one glTF model: a fixed shell of floor, walls, deck and lamps, and
 * one node for each piece of furniture. Run skips the work when the model is current; otherwise
 * Build makes the node tree and ShipGltf saves it beside the target before it is moved into place.
 * Build calls AddShell for the room, then asks Shape for each planned piece in its own frame and
 * places it by the plan's centre and yaw. Sizes of room and furniture come from LoungePlan, while
 * details such as cushions, lamps and bottles are measured here.
 */
using System.Numerics;
using Marrowfen.ContentBuild.Ship;
using Marrowfen.Rules.Lounge;
using ShipKit = Marrowfen.ContentBuild.Ship.Kit;

namespace Marrowfen.ContentBuild.Lounge;

/// <summary>
/// Builds the boarding lounge from its plan: floor, panelled walls with a gangway door and windows on the
/// night sea, and the furniture, each piece a node of its own so the room reads in the model tree.
/// </summary>
public sealed class LoungeStep : IContentStep
{
    public string Name => "lounge";

    public const string ModelPath = "Lounge/waiting_room.glb";

    public void Run(ContentContext context)
    {
        var model = context.Output(ModelPath);
        if (!context.IsStale(model))
            return;
        // Saving goes to a neighbouring file first, so a failure halfway cannot leave a broken
        // model that a later run might take for a finished one.
        var part = model + ".part";
        try
        {
            ShipGltf.Save(Build(), part);
            File.Move(part, model, overwrite: true);
        }
        finally
        {
            // After a successful move there is nothing left to delete, and File.Delete accepts a
            // missing file. After a failed save this removes the partial output.
            File.Delete(part);
        }
    }

    public static ShipModel Build()
    {
        var root = new ShipNode("waiting_room");
        var room = root.Add(new ShipNode("room"));
        AddShell(room);
        var furniture = root.Add(new ShipNode("furniture"));
        var counts = new Dictionary<LoungePieceKind, int>();
        foreach (var piece in LoungePlan.Furniture)
        {
            // Numbers run separately for each kind, from 1 and in plan order, so two sofas become
            // sofa_1 and sofa_2. Reordering the plan therefore renames nodes.
            counts[piece.Kind] = counts.GetValueOrDefault(piece.Kind) + 1;
            var node = furniture.Add(
                new ShipNode($"{piece.Kind.ToString().ToLowerInvariant()}_{counts[piece.Kind]}")
            );
            // The plan is two-dimensional: its Y is depth and becomes z here, and the piece stands
            // on the floor at height 0.
            node.Pieces.AddRange(
                Shape(piece).Placed(new Vector3(piece.Centre.X, 0, piece.Centre.Y), piece.Yaw)
            );
        }
        return new ShipModel(root);
    }

    // Wider and deeper than the camera's lower corners reach in any window shape.
    private const float ApronDepth = 4;
    private const float ApronHalfWidth = 12;

    /// <summary>
    /// Side walls, back wall, sill and planks are centred on x = 0 or z = 0 and sized from the
    /// floor's width and depth, so they meet the floor's edges only while the plan keeps the floor
    /// centred on the origin.
    /// </summary>
    private static void AddShell(ShipNode room)
    {
        var f = LoungePlan.Floor;
        var h = LoungePlan.WallHeight;
        var t = LoungePlan.WallThickness;
        // The floor is widened by the wall thickness on each side so that it runs under the walls
        // and leaves no gap at their feet.
        room.Pieces.Add(
            new(Blocks.Floor(f.MinX - t, f.MinZ - t, f.MaxX + t, f.MaxZ + t, 0), Paint.Teak)
        );
        // Planks: thin darker strips across the floor.
        for (var x = f.MinX + 0.8f; x < f.MaxX; x += 0.8f)
            room.Pieces.Add(
                new(
                    Blocks.Box(new(x, 0.001f, 0), new(0.015f, 0.001f, (f.MaxZ - f.MinZ) / 2)),
                    Paint.DarkWood
                )
            );
        var width = f.MaxX - f.MinX;
        var depth = f.MaxZ - f.MinZ;
        // Back wall and side walls.
        Wall(room, new(0, h / 2, f.MaxZ + t / 2), new(width / 2 + t, h / 2, t / 2));
        Wall(room, new(f.MinX - t / 2, h / 2, 0), new(t / 2, h / 2, depth / 2 + t));
        Wall(room, new(f.MaxX + t / 2, h / 2, 0), new(t / 2, h / 2, depth / 2 + t));
        // The wall towards the camera is left open so the whole room shows. Past a brass sill the gangway's
        // deck runs on under the camera, so the foot of the picture is deck and not the night behind it.
        room.Pieces.Add(
            new(
                Blocks.Floor(
                    -ApronHalfWidth,
                    f.MinZ - t - ApronDepth,
                    ApronHalfWidth,
                    f.MinZ - t,
                    -0.02f
                ),
                Paint.DarkWood
            )
        );
        // The sill fills the place of the missing wall: 0.12 high and as deep as a wall is thick,
        // it covers the seam where the floor meets the slightly lower deck.
        room.Pieces.Add(
            new(
                Blocks.Box(new(0, 0.06f, f.MinZ - t / 2), new(width / 2 + t, 0.06f, t / 2)),
                Paint.Brass
            )
        );
        // Ceiling lamps hang as brass discs along the back so the room has a warm top edge.
        for (var x = -6f; x <= 6f; x += 4f)
            room.Pieces.Add(
                new(
                    Blocks.Cylinder(new(x, h - 0.12f, f.MaxZ - 0.35f), 0.28f, 0.1f, 16),
                    Paint.Brass
                )
            );
    }

    /// <summary>
    /// Trim is grown in both x and z, so the same code serves the back wall and the side walls
    /// without knowing which way they face. The dado stands 0.02 proud, its cap 0.04 and the top
    /// cap 0.05, which keeps their faces from coinciding with the wall.
    /// </summary>
    private static void Wall(ShipNode room, Vector3 centre, Vector3 half)
    {
        room.Pieces.Add(new(Blocks.Box(centre, half), Paint.Wall));
        // Dado panel and cap along the bottom third, facing the room.
        var dado = 1.0f;
        room.Pieces.Add(
            new(
                Blocks.Box(
                    centre with
                    {
                        Y = dado / 2,
                    },
                    half with { Y = dado / 2 } + new Vector3(0.02f, 0, 0.02f)
                ),
                Paint.Teak
            )
        );
        room.Pieces.Add(
            new(
                Blocks.Box(
                    centre with
                    {
                        Y = dado,
                    },
                    half with { Y = 0.04f } + new Vector3(0.04f, 0, 0.04f)
                ),
                Paint.WallCap
            )
        );
        room.Pieces.Add(
            new(
                Blocks.Box(
                    centre with
                    {
                        Y = LoungePlan.WallHeight,
                    },
                    half with { Y = 0.06f } + new Vector3(0.05f, 0, 0.05f)
                ),
                Paint.WallCap
            )
        );
    }

    // Each shape is built facing +z in its own frame with the floor at y = 0, then turned by the plan.
    private static ShipKit Shape(LoungePiece piece)
    {
        var kit = new ShipKit();
        var w = piece.Size.X / 2;
        var d = piece.Size.Y / 2;
        switch (piece.Kind)
        {
            case LoungePieceKind.Rug:
                kit.Solid = false;
                // Flat to the floor: the passengers stand on the deck at height 0, and a rug thick enough
                // to hide their soles would show those in the see-through colour of their number.
                kit.Box(Paint.Navy, new(0, 0.0015f, 0), new(w, 0.0015f, d));
                kit.Box(Paint.Velvet, new(0, 0.004f, 0), new(w - 0.25f, 0.0005f, d - 0.25f));
                kit.Box(Paint.Brass, new(0, 0.0055f, 0), new(w - 0.5f, 0.0005f, 0.04f));
                break;
            case LoungePieceKind.Sofa:
                kit.Round(Paint.Velvet, new(0, 0.25f, 0), new(w, 0.2f, d), 0.08f);
                // The sofa's back stands at +z, so its seat opens towards -z, while the armchair
                // below has its back at -z. The same yaw in the plan turns the two opposite ways.
                kit.Round(Paint.Velvet, new(0, 0.65f, d - 0.15f), new(w, 0.35f, 0.15f), 0.1f);
                kit.Round(Paint.Velvet, new(-w + 0.12f, 0.5f, 0), new(0.12f, 0.2f, d), 0.08f);
                kit.Round(Paint.Velvet, new(w - 0.12f, 0.5f, 0), new(0.12f, 0.2f, d), 0.08f);
                // Each cushion runs from 0.18 beside the middle to w - 0.18, which is 0.06 inside
                // the arm, so no gap shows there.
                kit.Round(
                    Paint.Cream,
                    new(-w / 2, 0.5f, -0.05f),
                    new(w / 2 - 0.18f, 0.07f, d - 0.2f),
                    0.06f
                );
                kit.Round(
                    Paint.Cream,
                    new(w / 2, 0.5f, -0.05f),
                    new(w / 2 - 0.18f, 0.07f, d - 0.2f),
                    0.06f
                );
                break;
            case LoungePieceKind.Armchair:
                kit.Round(Paint.Green, new(0, 0.25f, 0), new(w, 0.2f, d), 0.08f);
                kit.Round(Paint.Green, new(0, 0.7f, -d + 0.12f), new(w, 0.3f, 0.12f), 0.1f);
                kit.Round(Paint.Cream, new(0, 0.5f, 0.05f), new(w - 0.15f, 0.07f, d - 0.2f), 0.05f);
                break;
            case LoungePieceKind.LowTable:
                kit.Box(Paint.DarkWood, new(0, 0.42f, 0), new(w, 0.04f, d));
                kit.Box(Paint.Brass, new(0, 0.465f, 0), new(w - 0.05f, 0.005f, d - 0.05f));
                // The legs rise to 0.4 and end inside the wooden top, which starts at 0.38. The
                // cup and the bowl stand at 0.47, the upper face of the brass inlay.
                foreach (var (x, z) in Corners(w - 0.08f, d - 0.08f))
                    kit.Cylinder(Paint.Brass, new(x, 0, z), 0.035f, 0.4f, 8);
                kit.Cylinder(Paint.White, new(w / 3, 0.47f, 0), 0.06f, 0.1f, 10);
                kit.Ball(Paint.Red, new(-w / 3, 0.55f, 0), new(0.1f, 0.08f, 0.1f));
                break;
            case LoungePieceKind.Bar:
                kit.Box(Paint.DarkWood, new(0, 0.55f, 0), new(w, 0.55f, d));
                kit.Box(Paint.Brass, new(0, 1.12f, 0), new(w + 0.05f, 0.03f, d + 0.05f));
                kit.Box(Paint.Teak, new(0, 0.55f, -d - 0.01f), new(w - 0.1f, 0.45f, 0.01f));
                // Bottles stand at 1.15, the top of the brass counter (1.12 + 0.03), one every
                // 0.35 along its length.
                for (var x = -w + 0.3f; x < w - 0.2f; x += 0.35f)
                    kit.Cylinder(
                        x % 0.7f < 0.35f ? Paint.Green : Paint.Glass,
                        new(x, 1.15f, 0.1f),
                        0.06f,
                        0.3f,
                        10
                    );
                break;
            case LoungePieceKind.Piano:
                kit.Box(Paint.Black, new(0, 0.75f, 0.1f), new(w, 0.45f, d - 0.1f));
                // Keys and stool lie on the -z side, so that is the player's side. The stool
                // reaches beyond the planned size, to 0.53 past the edge.
                kit.Box(Paint.Ivory, new(0, 0.78f, -d + 0.15f), new(w - 0.1f, 0.03f, 0.12f));
                kit.Box(Paint.Black, new(0, 0.3f, -d + 0.15f), new(w - 0.05f, 0.3f, 0.1f));
                kit.Box(Paint.Black, new(0, 0.25f, -d - 0.35f), new(0.4f, 0.25f, 0.18f));
                break;
            case LoungePieceKind.Plant:
                kit.Cylinder(Paint.Terracotta, new(0, 0, 0), w * 0.7f, 0.5f, 14);
                // The foliage starts at 0.4, a little inside the pot that ends at 0.5, so the two
                // join without a stem.
                kit.Ball(Paint.Leaf, new(0, 0.95f, 0), new(w, 0.55f, w));
                kit.Ball(Paint.Green, new(0.1f, 1.35f, 0.05f), new(w * 0.7f, 0.4f, w * 0.7f));
                break;
            case LoungePieceKind.Lamp:
                kit.Cylinder(Paint.Brass, new(0, 0, 0), w * 0.6f, 0.05f, 14);
                kit.Cylinder(Paint.Brass, new(0, 0.05f, 0), 0.03f, 1.45f, 8);
                kit.Cylinder(Paint.Cream, new(0, 1.5f, 0), w * 0.8f, 0.35f, 16);
                break;
            case LoungePieceKind.Window:
                kit.Solid = false;
                kit.Box(Paint.Brass, new(0, 1.85f, 0), new(w, 0.8f, d));
                // The layers share one centre and differ in depth, each reaching further out than
                // what it covers: sea 0.01, sky 0.015, middle bar 0.02, moon 0.03. The sky covers
                // the pane from 1.95 up, which leaves the sea visible from 1.15 to 1.95.
                kit.Box(Paint.Sea, new(0, 1.85f, 0), new(w - 0.1f, 0.7f, d + 0.01f));
                kit.Box(Paint.Navy, new(0, 2.25f, 0), new(w - 0.1f, 0.3f, d + 0.015f));
                kit.Ball(Paint.Ivory, new(w / 2, 2.3f, 0), new(0.12f, 0.12f, d + 0.03f));
                kit.Box(Paint.Brass, new(0, 1.85f, 0), new(0.04f, 0.7f, d + 0.02f));
                break;
            case LoungePieceKind.Board:
                kit.Solid = false;
                kit.Box(Paint.DarkWood, new(0, 2.0f, 0), new(w, 0.65f, d));
                kit.Box(Paint.Black, new(0, 2.0f, 0), new(w - 0.12f, 0.53f, d + 0.01f));
                // The first line is the yellow heading and each further one is narrower. The
                // fourth has a half width of w - 1.05, so the board's half width must stay above
                // that.
                for (var row = 0; row < 4; row++)
                    kit.Box(
                        row == 0 ? Paint.Yellow : Paint.Screen,
                        new(-0.3f, 2.35f - row * 0.22f, 0),
                        new(w - 0.6f - row * 0.15f, 0.05f, d + 0.02f)
                    );
                break;
            case LoungePieceKind.Gangway:
                kit.Solid = false;
                kit.Box(Paint.Door, new(0, 1.2f, 0), new(w - 0.2f, 1.2f, d / 2));
                kit.Box(Paint.Brass, new(0, 2.5f, 0), new(w, 0.1f, d / 2 + 0.02f));
                // The posts' inner edges lie at w - 0.2, exactly where the door ends, so the door
                // fills the frame at whatever width is planned. The round panes below keep fixed
                // places at 0.45 from the middle.
                kit.Box(Paint.Brass, new(-w + 0.1f, 1.2f, 0), new(0.1f, 1.3f, d / 2 + 0.02f));
                kit.Box(Paint.Brass, new(w - 0.1f, 1.2f, 0), new(0.1f, 1.3f, d / 2 + 0.02f));
                kit.Ball(Paint.Glass, new(-0.45f, 1.6f, 0), new(0.22f, 0.22f, d / 2 + 0.03f));
                kit.Ball(Paint.Glass, new(0.45f, 1.6f, 0), new(0.22f, 0.22f, d / 2 + 0.03f));
                break;
        }
        return kit;
    }

    private static IEnumerable<(float X, float Z)> Corners(float x, float z) =>
        [(-x, -z), (x, -z), (-x, z), (x, z)];
}
