/*
 * Loads two XML files, one describing sliders and one describing the bone movements behind them,
 * and replays a slider position on a pose. The constructor fills Sliders and Controllers, and
 * Apply then looks a slider up by name. A blend-shape slider writes morph weights, while a bone
 * slider goes through Offset for the named bone and again for its opposite side. Translations and
 * scales add up over calls on the same pose, but morphs and rotations are overwritten, so a
 * repeated Apply is not neutral.
 */
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The slider files read back for pictures: a slider position 0..1 becomes blend-shape weights or bone
/// offsets on a pose, mirrored to the other side, as the game applies them.
/// </summary>
public sealed class FaceShaping
{
    /// <summary>
    /// The order of Shapes matters: Apply gives the weight to the first range that the value has
    /// entered.
    /// </summary>
    public sealed record Slider(
        string Slot,
        string Name,
        bool Bone,
        IReadOnlyList<(string Shape, float Min, float Max)> Shapes
    );

    /// <summary>
    /// Min and Max are the amounts at slider positions 0 and 1. Offset reads them as a distance, an
    /// addition to scale or degrees, depending on Dim.
    /// </summary>
    public sealed record BoneItem(string Bone, string Dim, float Min, float Max);

    public List<Slider> Sliders { get; } = [];
    /// <summary>
    /// Keyed by slider name, which is how Apply gets from a bone slider to its bones.
    /// </summary>
    public Dictionary<string, List<BoneItem>> Controllers { get; } = [];

    public FaceShaping(string customConfig, string controllers)
    {
        foreach (var group in XDocument.Load(customConfig).Root!.Elements())
        {
            var slot = (string)group.Attribute("pitchType")!;
            foreach (var s in group.Elements())
            {
                var shapes = s.Elements()
                    .Select(e => ((string)e.Attribute("name")!, F(e, "min"), F(e, "max")))
                    .ToList();
                Sliders.Add(
                    new Slider(
                        slot,
                        (string)s.Attribute("name")!,
                        (string?)s.Attribute("customType") == "bone",
                        shapes
                    )
                );
            }
        }
        foreach (var c in XDocument.Load(controllers).Root!.Elements())
        {
            // The indexer replaces an earlier entry, so the last controller of a repeated name is
            // kept.
            Controllers[(string)c.Attribute("name")!] =
            [
                .. c.Elements()
                    .Select(i => new BoneItem(
                        i.Element("BoneName")!.Value.Trim(),
                        i.Element("Dim")!.Value.Trim(),
                        F(i.Element("Range")!, "min"),
                        F(i.Element("Range")!, "max")
                    )),
            ];
        }
    }

    /// <summary>
    /// The invariant culture keeps "0.5" from being misread on a machine whose decimal separator is
    /// a comma. A missing attribute throws.
    /// </summary>
    private static float F(XElement e, string name) =>
        float.Parse((string)e.Attribute(name)!, CultureInfo.InvariantCulture);

    /// <summary>Sets a slider on a pose the way the face shaping does, including mirrored bones.</summary>
    public void Apply(Pose pose, string slider, float value)
    {
        var s = Sliders.First(x => x.Name == slider);
        if (!s.Bone)
        {
            // Every entry the walk does not reach is zeroed, so the face matches what is saved.
            var reached = false;
            foreach (var (shape, min, max) in s.Shapes)
            {
                // Max may lie below min, which makes a range that fills as the value falls. With
                // ranges 0.5 to 1 and 0.5 to 0, a value of 0.25 gives t = -0.5 and then 0.5, so
                // the weights are 0 and 50. There is no cap at 1, so a value past max gives more
                // than 100.
                var t = (value - min) / (max - min);
                pose.Morphs[shape] = reached || t <= 0 ? 0 : t * 100;
                reached |= t > 0;
            }
            return;
        }
        // A bone slider without a controller leaves the pose as it was.
        if (!Controllers.TryGetValue(slider, out var items))
            return;
        // Distance from the rest position 0.5, scaled to 0..1: both 0.75 and 0.25 give 0.5, and
        // the side then picks Max or Min below.
        var offset = value > 0.5f ? (value - 0.5f) * 2 * 1 : (0.5f - value) * 2;
        foreach (var item in items)
        {
            var amount =
                value > 0.5f ? offset * item.Max
                : value < 0.5f ? offset * item.Min
                : 0;
            Offset(pose, item.Bone, item.Dim, amount, mirror: false);
            // A bone name ending in a capital L or R also moves its partner, found by swapping
            // that last letter. Other bones move alone.
            var last = item.Bone[^1];
            if (last is 'L' or 'R')
                Offset(
                    pose,
                    item.Bone[..^1] + (last == 'L' ? 'R' : 'L'),
                    item.Dim,
                    amount,
                    mirror: true
                );
        }
    }

    private static void Offset(Pose pose, string bone, string dim, float amount, bool mirror)
    {
        // Only one axis is used: x wins over y, and a name with neither counts as z.
        var axis =
            dim.Contains('x') ? 0
            : dim.Contains('y') ? 1
            : 2;
        Vector3 Along(float a) =>
            axis switch
            {
                0 => new Vector3(a, 0, 0),
                1 => new Vector3(0, a, 0),
                _ => new Vector3(0, 0, a),
            };
        if (dim.Contains('t'))
        {
            // Mirroring is a reflection across the plane X = 0, so a sideways shift changes sign
            // while height and depth stay the same.
            var a = mirror && axis == 0 ? -amount : amount;
            pose.Translations[bone] = pose.Translations.GetValueOrDefault(bone) + Along(a);
        }
        else if (dim.Contains('s'))
            pose.Scales[bone] = pose.Scales.GetValueOrDefault(bone, Vector3.One) + Along(amount);
        else if (dim.Contains('r'))
        {
            // A reflection across X = 0 keeps the turn about X and reverses those about Y and Z,
            // the opposite of the rule for shifts.
            var a = mirror && axis != 0 ? -amount : amount;
            var e = Along(a * MathF.PI / 180);
            // This replaces the bone's earlier rotation, so with two rotation items on one bone
            // only the later one remains.
            pose.Rotations[bone] = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        }
    }
}
