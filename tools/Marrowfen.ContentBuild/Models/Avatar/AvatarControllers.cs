/*
 * Builds the JSON text of the animator controllers for one sex and returns it keyed by output
 * path, without writing to disk. For creates one Builder per controller, chains calls that add
 * parameters, states and transitions, then turns each into text with Json. A Builder gathers these
 * in its own arrays; parameters and states are kept once per name, while transitions are added on
 * every call. Transitions refer to states and parameters by plain text that is not checked here,
 * so the names must agree between calls. Clip lists, loop flags and pose clips come from
 * AvatarClips.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>
/// The animation controllers of each sex, as JSON state machines: parameters, states named like their
/// clips, a default state and transitions with conditions, cross-fade lengths and exit times.
/// A transition "from" "*" leaves any state. "clips" names the model files holding the clips; an empty list
/// means the clips of the model the animator sits on.
/// </summary>
public static class AvatarControllers
{
    public sealed class Builder(string clips)
    {
        private readonly JsonArray _parameters = [];
        private readonly JsonArray _states = [];
        private readonly JsonArray _transitions = [];
        /// <summary>
        /// Holds parameter and state names in one set; the prefixes "p:" and "s:" keep them apart,
        /// so a trigger and a state may share a name.
        /// </summary>
        private readonly HashSet<string> _names = [];
        /// <summary>
        /// The first state added is the default until a new state marked isDefault takes its place.
        /// It stays null if no state is added.
        /// </summary>
        private string? _default;

        /// <summary>
        /// The first call for a name wins and a repeat with another type changes nothing, so
        /// OnTrigger can declare its trigger without checking for it.
        /// </summary>
        public Builder Parameter(string name, string type)
        {
            if (_names.Add("p:" + name))
                _parameters.Add(new JsonObject { ["name"] = name, ["type"] = type });
            return this;
        }

        /// <summary>
        /// time and speed take the name of a parameter, not a number, such as "deadProgress" or
        /// "speed" in For. When null, the key is left out of the JSON.
        /// </summary>
        public Builder State(
            string clip,
            bool loop,
            string? time = null,
            string? speed = null,
            bool isDefault = false
        )
        {
            // A repeat returns before anything changes, so the loop, time, speed and isDefault of
            // the first call stand. Triggers that share a clip therefore share one state.
            if (!_names.Add("s:" + clip))
                return this;
            var state = new JsonObject
            {
                ["name"] = clip,
                ["clip"] = clip,
                ["loop"] = loop,
            };
            if (time is not null)
                state["time"] = time;
            if (speed is not null)
                state["speed"] = speed;
            _states.Add(state);
            if (isDefault || _default is null)
                _default = clip;
            return this;
        }

        /// <summary>
        /// Does not look for an equal transition, so a repeated call gives a second entry. The
        /// states may be declared later, since only their names are stored. An exit of 1 is the end
        /// of the clip; when null, the key is left out.
        /// </summary>
        public Builder Go(
            string from,
            string to,
            float fade,
            float? exit = null,
            params (string Parameter, string Op, float Value)[] when
        )
        {
            var conditions = new JsonArray();
            foreach (var (p, op, v) in when)
                conditions.Add(
                    new JsonObject
                    {
                        ["parameter"] = p,
                        ["op"] = op,
                        ["value"] = v,
                    }
                );
            var t = new JsonObject
            {
                ["from"] = from,
                ["to"] = to,
                ["fade"] = fade,
                ["conditions"] = conditions,
            };
            if (exit is not null)
                t["exit"] = exit.Value;
            _transitions.Add(t);
            return this;
        }

        /// <summary>
        /// Declares the trigger and its state, then the ways in and out. For example, trigger
        /// "Birth" with state "Boy_Birth" and back "Boy_BirthIdle" gives a transition from any
        /// state with fade 0.12, and one to Boy_BirthIdle at exit 1 with fade 0.2.
        /// </summary>
        public Builder OnTrigger(
            string trigger,
            string state,
            bool loop = false,
            string back = "",
            float fade = 0.12f
        )
        {
            Parameter(trigger, "trigger");
            State(state, loop);
            Go("*", state, fade, null, (trigger, "trigger", 0));
            // A looping state ignores back and lasts until some other transition fires. The fade
            // argument shapes only the way in; the way back is fixed at 0.2 and has no conditions.
            if (back != "" && !loop)
                Go(state, back, 0.2f, 1f);
            return this;
        }

        /// <summary>
        /// A JSON node can have only one parent, so the arrays are cloned: putting the fields
        /// themselves into the result would make a second call throw.
        /// </summary>
        public string Json() =>
            new JsonObject
            {
                ["clips"] = clips == "" ? new JsonArray() : new JsonArray(clips),
                ["parameters"] = _parameters.DeepClone(),
                ["default"] = _default,
                ["states"] = _states.DeepClone(),
                ["transitions"] = _transitions.DeepClone(),
            }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Controller files by output path for one sex.</summary>
    public static Dictionary<string, string> For(AvatarSex sex, IReadOnlyList<string> aniNames)
    {
        // "Boy" or "Girl": it starts the state names, as in "Boy_Idle", and forms the folder names
        // in the output paths.
        var s = sex.ToString();
        var model = $"CharactorModel/Prefabs/Avatar/{AvatarModels.RootName(sex)}.glb";
        var files = new Dictionary<string, string>();

        var suit = new Builder(model).State($"{s}_Idle", true, isDefault: true);
        // The way back names BirthIdle before that state exists; the next call in the chain adds
        // it.
        suit.OnTrigger("Birth", $"{s}_Birth", back: $"{s}_BirthIdle")
            .OnTrigger("BirthIdle", $"{s}_BirthIdle", loop: true);
        var hair = new Builder("").State($"{s}_Idle", true, isDefault: true);
        var face = new Builder(model).State($"{s}_Face_Rest", true, isDefault: true);
        face.OnTrigger("Zhayan", $"{s}_Face_Zhayan", back: $"{s}_Face_Rest", fade: 0.03f)
            .OnTrigger("Birth", $"{s}_Face_Birth", back: $"{s}_Face_Rest");
        // Without Distinct a repeated name would add its transitions twice, as only parameters and
        // states are filtered by name.
        foreach (var name in aniNames.Distinct())
        {
            // Idle is already the default looping state. Through OnTrigger it would keep that
            // state but, with loop false and itself as back, also gain a transition from Idle to
            // Idle at each clip end. So only the trigger and the way in are added.
            if (name == "Idle")
            {
                suit.Parameter("Idle", "trigger")
                    .Go("*", $"{s}_Idle", 0.2f, null, ("Idle", "trigger", 0));
                hair.Parameter("Idle", "trigger")
                    .Go("*", $"{s}_Idle", 0.2f, null, ("Idle", "trigger", 0));
                continue;
            }
            // Suit and hair get the same triggers, state names and fades, so one trigger name
            // moves both alike; keep the two calls in step.
            suit.OnTrigger(name, $"{s}_{name}", back: $"{s}_Idle");
            hair.OnTrigger(name, $"{s}_{name}", back: $"{s}_Idle");
        }
        // A looping emotion gets no way back to Face_Rest and stays until another trigger fires;
        // the others return at the end of their clip.
        foreach (var (name, _, loop, _) in AvatarClips.Emotions)
            face.OnTrigger(name, $"{s}_Face_{name}", loop: loop, back: $"{s}_Face_Rest");
        files[$"Avatar/Animator/{s}/Avatar_Suit_animator.controller"] = suit.Json();
        files[$"Avatar/Animator/{s}/Avatar_Hair_animator.controller"] = hair.Json();
        files[$"Avatar/Animator/{s}/Avatar_Emotion_animator.controller"] = face.Json();

        // Strike and Kiss go back to Idle only when their bool is false and the exit time is
        // reached, so a bool still true holds the state. VentIn has no exit time: it waits for
        // "outVend", and VentOut then returns to Idle by itself at its clip end.
        var walk = new Builder(model)
            .Parameter("move", "bool")
            .Parameter("attack", "bool")
            .Parameter("kiss", "bool")
            .Parameter("vending", "bool")
            .Parameter("speed", "float")
            .Parameter("outVend", "trigger")
            .State($"{s}_Idle", true, isDefault: true)
            .State($"{s}_Run", true, speed: "speed")
            .State($"{s}_VentIn", false)
            .State($"{s}_VentOut", false)
            .State($"{s}_Strike", false)
            .State($"{s}_Kiss", false)
            .Go($"{s}_Idle", $"{s}_Run", 0.12f, null, ("move", "true", 0))
            .Go($"{s}_Run", $"{s}_Idle", 0.15f, null, ("move", "false", 0))
            .Go("*", $"{s}_VentIn", 0.05f, null, ("vending", "true", 0))
            .Go($"{s}_VentIn", $"{s}_VentOut", 0.05f, null, ("outVend", "trigger", 0))
            .Go($"{s}_VentOut", $"{s}_Idle", 0.1f, 1f)
            .Go("*", $"{s}_Strike", 0.05f, null, ("attack", "true", 0))
            .Go($"{s}_Strike", $"{s}_Idle", 0.15f, 1f, ("attack", "false", 0))
            .Go("*", $"{s}_Kiss", 0.1f, null, ("kiss", "true", 0))
            // The kiss runs past its clip: its hook fires at normalised time 1.2.
            .Go($"{s}_Kiss", $"{s}_Idle", 0.2f, 1.3f, ("kiss", "false", 0));
        // Fall takes its time from "deadProgress", so whoever sets that parameter decides how far
        // the body has fallen. The way back has no exit time and starts as soon as "dead" is
        // false.
        var dead = new Builder(model)
            .Parameter("dead", "bool")
            .Parameter("deadProgress", "float")
            .State($"{s}_Idle", true, isDefault: true)
            .State($"{s}_Fall", false, time: "deadProgress")
            .Go("*", $"{s}_Fall", 0.05f, null, ("dead", "true", 0))
            .Go($"{s}_Fall", $"{s}_Idle", 0.1f, null, ("dead", "false", 0));
        var ghost = new Builder(model)
            .Parameter("move", "bool")
            .Parameter("speed", "float")
            .State($"{s}_GhostIdle", true, isDefault: true)
            .State($"{s}_GhostMove", true, speed: "speed")
            .Go($"{s}_GhostIdle", $"{s}_GhostMove", 0.2f, null, ("move", "true", 0))
            .Go($"{s}_GhostMove", $"{s}_GhostIdle", 0.3f, null, ("move", "false", 0));
        // Has states only, with no parameters or transitions. None is marked, so the first body
        // clip becomes the default.
        var test = new Builder(model);
        foreach (var clip in AvatarClips.Body(sex))
            test.State(clip.Name, clip.Loop);
        var pose = new Builder(model)
            .Parameter("Talking", "int")
            .State($"{s}_PoseIdle", true, isDefault: true)
            .State($"{s}_Talk1", true)
            .State($"{s}_Talk2", true);
        // Only a speaker standing idle talks: a figure reused for another pose keeps that pose whatever
        // "Talking" was left at.
        foreach (var from in (string[])["PoseIdle", "Talk1", "Talk2"])
        {
            // Levels 1 and 2 lead to Talk1 and Talk2, and 0 back to PoseIdle. Skipping the state's
            // own level stops it from restarting itself, which leaves six transitions, two from
            // each state.
            foreach (var level in (int[])[1, 2])
                if (from != $"Talk{level}")
                    pose.Go(
                        $"{s}_{from}",
                        $"{s}_Talk{level}",
                        0.25f,
                        null,
                        ("Talking", "equals", level)
                    );
            if (from != "PoseIdle")
                pose.Go($"{s}_{from}", $"{s}_PoseIdle", 0.3f, null, ("Talking", "equals", 0));
        }
        // No back is given, so a pose that does not loop gets no return to PoseIdle and stays
        // until another trigger fires.
        foreach (var (trigger, clip) in PoseTriggers())
            pose.OnTrigger(trigger, $"{s}_{clip}", loop: AvatarClips.PoseLoops(clip));
        var dir = $"CharactorModel/Animator/{s}/{s}_";
        files[dir + "character_animator.controller"] = walk.Json();
        files[dir + "character_dead_animator.controller"] = dead.Json();
        files[dir + "character_ghost_animator.controller"] = ghost.Json();
        files[dir + "character_animator_test.controller"] = test.Json();
        files[dir + "pose_animator.controller"] = pose.Json();
        return files;
    }

    /// <summary>The 44 pose triggers and the clip each plays.</summary>
    public static IEnumerable<(string Trigger, string Clip)> PoseTriggers() =>
        PoseTriggerNames().Select(t => (t, AvatarClips.PoseClipOf(t)));

    /// <summary>
    /// The count is 1 + 10 + 2 + 20 + 1 + 10 = 44. The names are distinct, so each trigger gets one
    /// way in, and their order here is the order in the controller's JSON.
    /// </summary>
    private static IEnumerable<string> PoseTriggerNames()
    {
        yield return "Display_0_1";
        for (var i = 1; i <= 10; i++)
            yield return $"Display_1_{i}";
        yield return "Display_2_1";
        yield return "Display_2_2";
        foreach (var r in (int[])[1, 2])
            for (var i = 1; i <= 10; i++)
                yield return $"Victory_{r}_{i}";
        yield return "Idle_1_1";
        foreach (var name in (string[])["Ejected", "PressMeetingBtn", "Dead", "Die", "Atk"])
        foreach (var r in (int[])[1, 2])
            yield return $"{name}_{r}_1";
    }
}
