/*
 * Keeps a fixed table of face-shape items and turns one recipe into the JSON text of its
 * face-shape file. Json takes the recipe together with a loaded FaceShaping, whose slider list
 * decides whether a position is tagged as a bone slider or a blend-shape one. Positions are
 * written unchanged, on the 0..1 scale that FaceShaping.Apply reads, where 0.5 leaves a bone
 * slider at rest. A slider that a recipe leaves out is also absent from the JSON.
 */
using System.Text.Json.Nodes;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>Face-shape items: slider positions written as a face-shape file of the item's slot.</summary>
public static class FaceShapes
{
    /// <summary>
    /// Slider names have to match the loaded slider config exactly, case included, because Json
    /// looks them up there.
    /// </summary>
    public static readonly Dictionary<string, (string Slider, float Value)[]> Recipes = new()
    {
        // Each face and nose goes to the ends of its sliders, so the three of a slot read apart at a glance.
        ["shape_face_round"] =
        [
            ("chin_head_width", 1f),
            ("cheeks_size", 1f),
            ("chin_length", 0.05f),
            ("chin_head_length", 0.1f),
            ("cheekbone_width", 0.8f),
        ],
        ["shape_face_long"] =
        [
            ("chin_head_length", 1f),
            ("chin_length", 1f),
            ("chin_head_width", 0.25f),
            ("cheeks_size", 0.1f),
            ("cheekbone_width", 0.2f),
        ],
        ["shape_face_heart"] =
        [
            ("chin_head_width", 0f),
            ("chin_length", 0.95f),
            ("cheekbone_width", 1f),
            ("brow_width", 1f),
            ("cheeks_UD", 0.85f),
        ],
        ["shape_eye_big"] = [("eye_size", 0.85f), ("eye_open", 0.75f), ("eye_UD", 0.42f)],
        ["shape_eye_sleepy"] =
        [
            ("eye_open", 0.12f),
            ("eyelid_up_UD", 0.25f),
            ("eye_put_canthus_UD", 0.3f),
        ],
        ["shape_eye_cat"] =
        [
            ("eye_put_canthus_UD", 0.9f),
            ("eye_in_canthus_UD", 0.3f),
            ("eye_size", 0.55f),
            ("eye_LR", 0.35f),
        ],
        ["shape_nose_button"] =
        [
            ("nose_head_size", 1f),
            ("nose_size", 0.8f),
            ("nose_length", 0.1f),
            ("nose_height", 0.2f),
            ("nose_wing_size", 0.8f),
        ],
        ["shape_nose_long"] =
        [
            ("nose_length", 1f),
            ("nose_height", 1f),
            ("nose_head_direction", 0f),
            ("nose_head_size", 0.3f),
            ("nose_size", 0.75f),
        ],
        ["shape_nose_tiny"] =
        [
            ("nose_size", 0f),
            ("nose_wing_size", 0f),
            ("nose_head_size", 0f),
            ("nose_height", 0.1f),
        ],
        ["shape_mouth_wide"] =
        [
            ("mouth_length", 0.9f),
            ("lips_corner_wide", 0.8f),
            ("mouth_corner_UD", 0.75f),
        ],
        ["shape_mouth_pout"] =
        [
            ("mouth_length", 0.2f),
            ("labial_ball_UD", 0.9f),
            ("lips_down_land", 0.75f),
        ],
        ["shape_mouth_full"] =
        [
            ("lips_up_land", 0.9f),
            ("lips_down_land", 0.9f),
            ("labial_peak_down_side", 0.3f),
        ],
    };

    /// <summary>The file: {"configs": [{"name", "value", "ctype"}]}, ctype 0 for a bone slider and 1 for a blend-shape one.</summary>
    public static string Json((string Slider, float Value)[] recipe, FaceShaping shaping)
    {
        // Entries keep the order of the recipe, so shape_eye_big gives eye_size, eye_open and then
        // eye_UD. An empty recipe would give an empty "configs" array.
        var configs = new JsonArray();
        foreach (var (slider, value) in recipe)
        {
            // First throws when no loaded slider has this name, so a misspelt recipe stops here
            // instead of writing a position that has no known type. If two slots held a slider of
            // the same name, the one read first would decide the type.
            var bone = shaping.Sliders.First(s => s.Name == slider).Bone;
            configs.Add(
                new JsonObject
                {
                    ["name"] = slider,
                    ["value"] = value,
                    ["ctype"] = bone ? 0 : 1,
                }
            );
        }
        return new JsonObject { ["configs"] = configs }.ToJsonString();
    }
}
