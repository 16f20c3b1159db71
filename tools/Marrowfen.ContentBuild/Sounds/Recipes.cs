/*
 * Maps asset paths to recipes that synthesise the game's sounds. Build runs once, when the class
 * is initialised, and stores only delegates; no audio is made until a caller invokes a recipe's
 * Render, and each call synthesises the sound again. Shot and Loop wrap a wave builder with its
 * peak and record whether the sound repeats. Entries either chain Fx, Gen and Instruments calls
 * directly or use the private helpers below, which layer waves with Mix at offsets in seconds. Mix
 * changes the wave it is called on and lengthens it when a layer runs past the end, and many
 * helpers rely on both.
 */
using static Marrowfen.ContentBuild.Sounds.Fx;

namespace Marrowfen.ContentBuild.Sounds;

/// <summary>How to make one sound, and whether the game plays it as a loop.</summary>
public sealed record Recipe(Func<Sound> Render, bool IsLoop);

/// <summary>
/// Every sound the game plays, by asset path without extension. Peaks are set by how loud callers play
/// each sound: room ambience is played at volume 10, so it is made very quiet.
/// </summary>
public static class Recipes
{
    /// <summary>
    /// The prefixes end in a slash because sound names are appended to them directly. Being
    /// constants, they are available to Build whatever the order of the static members.
    /// </summary>
    private const string CommonUi = "Common/Audio/UI/";
    private const string Bgm = "Marrowfen/Audio/Bgm/";
    private const string Character = "Marrowfen/Audio/Character/";
    private const string Room = "Marrowfen/Audio/Room/";
    private const string State = "Marrowfen/Audio/State/";
    private const string Task = "Marrowfen/Audio/Task/";
    private const string AvatarUi = "Avatar/Audio/UI/";

    /// <summary>The pitch of each piano key of the piano task, by key index 0 to 6: the scale from D4.</summary>
    public static readonly int[] PianoKeys = [1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// Static initialisers run in textual order and Build reads PianoKeys, so this property has to
    /// stay below that array. Moved above it, Build would meet a null array and the type would fail
    /// to initialise.
    /// </summary>
    public static IReadOnlyDictionary<string, Recipe> All { get; } = Build();

    /// <summary>
    /// The builder is called inside the new lambda, so creating a recipe costs nothing and an error
    /// in a builder shows only when that sound is rendered.
    /// </summary>
    private static Recipe Shot(Func<Wave> sound, double peak) =>
        new(() => Sound.Shot(sound(), peak), false);

    private static Recipe Loop(Func<Wave> sound, double peak) =>
        new(() => Sound.Loop(sound(), peak), true);

    /// <summary>
    /// Takes the stereo pieces from Music. The compiler chooses between the two overloads by what
    /// the lambda returns, so entries look the same for both.
    /// </summary>
    private static Recipe Loop(Func<Stereo> sound, double peak) =>
        new(() => Sound.Loop(sound(), peak), true);

    /// <summary>
    /// Fills the table in three steps: the fixed entries, then a Boy and a Girl cue for each show
    /// trigger with the two midnight tracks, then the piano keys. An exception here would surface
    /// as a type initialisation failure and make the whole table unavailable.
    /// </summary>
    private static Dictionary<string, Recipe> Build()
    {
        // Entries use the indexer form, so a repeated key silently replaces the earlier entry
        // instead of throwing. The bare integers passed to noise-based builders are seeds: the
        // same seed repeats the same noise, and a new one changes the texture but not the design.
        // In a Mix call the numbers after the wave are its start in seconds and its level. In
        // Character_attack, for example, the thud and the click both start at 0.12, inside the
        // 0.18 s whoosh, so the blow lands as the swing fades. Gain placed before a Mix scales
        // only the layers added so far.
        var all = new Dictionary<string, Recipe>
        {
            // Interface: soft and short, in the key.
            [CommonUi + "UI_click_btn"] = Shot(
                () => Blip(1760, 1400, 0.05, decay: 0.012).Mix(Click(3000, 0.01, 1), 0, 0.3),
                0.45
            ),
            [CommonUi + "UI_open_panel"] = Shot(
                () =>
                    Whoosh(600, 2400, 0.22, 2, 0.7)
                        .Gain(0.5)
                        .Mix(Arpeggio(Instruments.Marimba, [8, 12], 0.07, 0.3), 0.08),
                0.45
            ),
            [CommonUi + "UI_close_panel"] = Shot(
                () =>
                    Whoosh(2200, 500, 0.2, 3, 0.3)
                        .Gain(0.5)
                        .Mix(Arpeggio(Instruments.Marimba, [12, 8], 0.07, 0.25, 0.6), 0.02),
                0.4
            ),
            [CommonUi + "UI_start_btn"] = Shot(
                () => Arpeggio(Bell, [8, 10, 12, 15], 0.06, 0.9).Reverb(0.25, 0.5, 0.6),
                0.5
            ),
            [CommonUi + "UI_send_message"] = Shot(
                () => Blip(620, 1320, 0.09).Mix(Blip(1320, 1760, 0.05), 0.07, 0.5),
                0.45
            ),
            [CommonUi + "UI_guide_message"] = Shot(
                () => Arpeggio(Instruments.Vibes, [12, 15], 0.12, 0.5, 0.7).Reverb(0.2, 0.5, 0.5),
                0.45
            ),
            [CommonUi + "UI_GetReward_Title"] = Shot(() => RewardTitle(), 0.55),
            [CommonUi + "UI_GetReward_Item"] = Shot(
                () =>
                    Arpeggio(Bell, [19, 22], 0.05, 0.45, 1.2)
                        .Mix(Whoosh(3000, 9000, 0.3, 4), 0, 0.2),
                0.45
            ),

            [Bgm + "Bgm_task"] = Loop(() => Music.Task(), 0.5),
            [Bgm + "Bgm_chat"] = Loop(() => Music.Chat(), 0.5),

            // Characters.
            [Character + "Character_attack"] = Shot(
                () =>
                    Whoosh(3500, 500, 0.18, 5, 0.6)
                        .Mix(Thud(60, 0.35, 6, 1.2), 0.12)
                        .Mix(Click(1500, 0.05, 7), 0.12, 0.6),
                0.35
            ),
            [Character + "Character_die"] = Shot(() => Die(), 0.45),
            [Character + "Character_jump_in"] = Shot(
                () => Clank(310, 0.5, 8).Mix(Whoosh(1800, 250, 0.4, 9, 0.3), 0.05, 0.8),
                0.5
            ),
            [Character + "Character_jump_out"] = Shot(
                () => Whoosh(250, 1800, 0.35, 10, 0.7).Mix(Clank(340, 0.45, 11), 0.28),
                0.5
            ),
            [Character + "Character_foot_iron"] = Shot(
                () => Step(2600, 12, 1800, 12).Mix(Clank(720, 0.18, 13), 0, 0.25),
                0.6
            ),
            [Character + "Character_foot_rug"] = Shot(() => Step(300, 1, 450, 14), 0.5),
            [Character + "Character_foot_wood"] = Shot(
                () =>
                    Step(620, 6, 900, 15)
                        .Mix(Gen.Tone(Shape.Sine, 180, 0.1).Times(Env.Perc(0.001, 0.02)), 0, 0.4),
                0.6
            ),
            [Character + "Character_foot_1"] = Shot(() => Step(520, 4, 1100, 16), 0.6),
            [Character + "Character_foot_2"] = Shot(() => Step(580, 4, 1200, 17, 0.15), 0.6),
            [Character + "Character_foot_3"] = Shot(() => Step(470, 4, 1000, 18, 0.17), 0.6),
            [Character + "Character_Record"] = Shot(
                () => Shutter(19).Mix(Blip(1200, 2600, 0.25, Shape.Sine).Gain(0.15), 0.08),
                0.5
            ),

            // Rooms: the ambience loops and the doors.
            [Room + "Room_normal_2"] = Loop(() => Ambience.Corridor(), 0.07),
            [Room + "Room_board"] = Loop(() => Ambience.Deck(), 0.3),
            [Room + "Room_captain"] = Shot(() => ShipBell(), 0.5),
            [Room + "Room_cabin"] = Loop(() => Ambience.Cabin(), 0.07),
            [Room + "Room_game"] = Loop(() => Ambience.GameRoom(), 0.3),
            [Room + "Room_open_door"] = Shot(
                () =>
                    Click(1800, 0.04, 20)
                        .Mix(Whoosh(400, 1400, 0.5, 21, 0.4), 0.04, 0.6)
                        .Mix(Thud(110, 0.25, 22, 0.5), 0.5, 0.5),
                0.5
            ),
            [Room + "Room_close_door"] = Shot(
                () =>
                    Whoosh(1200, 300, 0.3, 23, 0.6)
                        .Gain(0.5)
                        .Mix(Thud(70, 0.45, 24, 1.2), 0.28)
                        .Mix(Click(2200, 0.03, 25), 0.33, 0.4),
                0.55
            ),

            // Match states.
            [State + "State_crewmate_into"] = Shot(
                () => Reveal([1, 3, 5, 8], 1.0).Reverb(0.3, 0.7, 1.5),
                0.55
            ),
            [State + "State_crewmate_leave"] = Shot(
                () =>
                    Descent([12, 10, 9, 6], Instruments.Vibes)
                        .Mix(Whoosh(2000, 300, 1.2, 26, 0.2), 0, 0.3)
                        .Reverb(0.3, 0.7, 1.2),
                0.5
            ),
            [State + "State_imposter_into"] = Shot(
                () => Reveal([-1, 1, 3, 6], 0.6, dark: true).Reverb(0.35, 0.8, 1.5),
                0.55
            ),
            [State + "State_imposter_leave"] = Shot(
                () =>
                    Arpeggio(Instruments.Marimba, [5, 8, 10, 12], 0.12, 0.8)
                        .Mix(Chord(Instruments.Pad, [1, 3, 5], 1.6, 0.7), 0.45, 0.8)
                        .Reverb(0.3, 0.6, 1),
                0.5
            ),
            [State + "State_no_leave"] = Shot(
                () => Arpeggio(Instruments.Vibes, [9, 5], 0.35, 1.0, 0.7).Reverb(0.25, 0.6, 1),
                0.45
            ),
            [State + "State_die"] = Shot(
                () =>
                    Thud(55, 0.6, 27, 1.3)
                        .Mix(
                            Gen.Tone(Shape.Saw, Env.Exp(440, 110, 1.3), 1.4)
                                .LowPass(1200)
                                .Times(Env.Perc(0.02, 0.5)),
                            0.05,
                            0.35
                        )
                        .Reverb(0.25, 0.7, 1),
                0.55
            ),
            [State + "State_find_die"] = Shot(
                () => Alarm([15, 12], 3, 0.22, Shape.Square, 1400),
                0.4
            ),
            [State + "State_meeting"] = Shot(() => MeetingBell(), 0.5),
            [State + "State_my_turn"] = Shot(() => Arpeggio(Bell, [12, 15], 0.1, 0.6, 0.8), 0.45),
            [State + "State_gameover_fail"] = Shot(
                () =>
                    Cadence(
                            [
                                [6, 8, 10],
                                [4, 6, 8],
                                [2, 4, 6],
                                [-2, 2, 5],
                            ],
                            Instruments.Pad,
                            0.9
                        )
                        .Mix(Descent([13, 12, 10, 9, 6], Instruments.Flute, 0.5), 0, 0.6)
                        .Reverb(0.35, 0.8, 1.5),
                0.5
            ),
            [State + "State_gameover_success"] = Shot(() => Fanfare().Reverb(0.25, 0.7, 1.5), 0.55),
            [State + "State_gameover_out"] = Shot(
                () =>
                    Cadence(
                            [
                                [6, 8, 10],
                                [3, 5, 7],
                            ],
                            Instruments.ElectricPiano,
                            0.9
                        )
                        .Mix(Whoosh(1500, 200, 1.6, 28, 0.2), 0, 0.25)
                        .Reverb(0.3, 0.7, 1.2),
                0.45
            ),
            [State + "State_gameoverreason"] = Shot(
                () =>
                    Chord(Instruments.Pad, [-6, -2, 1, 3], 1.6, 0.9)
                        .Mix(Thud(50, 0.8, 29, 1.2))
                        .Mix(Chord(Bell, [8, 12], 1.2, 0.5), 0.02, 0.4)
                        .Reverb(0.35, 0.8, 1.2),
                0.55
            ),

            // Tasks.
            [Task + "Task_00_taskClose"] = Shot(
                () => Blip(1175, 587, 0.16).Mix(Click(2000, 0.02, 30), 0, 0.2),
                0.45
            ),
            [Task + "Task_00_taskOpen"] = Shot(
                () => Blip(587, 1175, 0.18).Mix(Blip(880, 1760, 0.1), 0.06, 0.3),
                0.45
            ),
            [Task + "Task_00_taskComplete"] = Shot(
                () =>
                    Arpeggio(Instruments.Marimba, [8, 10, 12, 15], 0.09, 0.7, 0.9)
                        .Mix(Chord(Bell, [15, 19], 0.9, 0.6), 0.36, 0.4)
                        .Reverb(0.2, 0.5, 0.6),
                0.5
            ),
            [Task + "Task_00_urgentTask"] = Loop(() => TaskLoops.Siren(), 0.3),
            [Task + "Task_00_downloadData"] = Loop(() => TaskLoops.Data(), 0.35),
            [Task + "Task_01_openDoor"] = Shot(
                () =>
                    Servo(200, 520, 0.55, 31)
                        .Mix(Clank(180, 0.3, 32), 0.55, 0.6)
                        .Mix(Thud(90, 0.2, 33, 0.6), 0.55),
                0.5
            ),
            [Task + "Task_01_closeDoor"] = Shot(
                () => Servo(520, 200, 0.5, 34).Mix(Thud(65, 0.4, 35, 1.3), 0.5),
                0.55
            ),
            [Task + "Task_01_electricity01"] = Shot(() => Zap(0.25, 36, 120), 0.5),
            [Task + "Task_01_electricity02"] = Shot(
                () => Zap(0.6, 37, 100).Mix(Buzz(100, 0.6, 1.5).Times(Env.Swell(0.6, 0.2)), 0, 0.3),
                0.5
            ),
            [Task + "Task_01_electricity03"] = Shot(
                () =>
                    Gen.Crackle(0.8, 90, 38)
                        .HighPass(900)
                        .Times(Env.Swell(0.8, 0.15))
                        .Mix(Zap(0.15, 39, 150), 0.3, 0.8),
                0.5
            ),
            [Task + "Task_02_di"] = Shot(
                () =>
                    Gen.Tone(Shape.Square, Key.Degree(15), 0.12)
                        .LowPass(3500)
                        .Times(Env.Adsr(0.004, 0.02, 0.8, 0.03, 0.08)),
                0.4
            ),
            [Task + "Task_02_moveCard"] = Shot(
                () =>
                    Gen.Noise(Noise.White, 0.3, 40)
                        .BandPass(Env.Exp(1500, 4500, 0.3), 2)
                        .Times(Env.Swell(0.3, 0.4))
                        .Mix(Click(2500, 0.02, 41), 0.28, 0.3),
                0.45
            ),
            [Task + "Task_03_machineRun"] = Loop(() => TaskLoops.Machine(55, 4, 42), 0.4),
            [Task + "Task_03_machineRunLow"] = Loop(() => TaskLoops.Machine(37.5, 2, 43), 0.3),
            [Task + "Task_04_scan"] = Loop(() => TaskLoops.Scanner(), 0.35),
            [Task + "Task_04_write"] = Shot(
                () => Click(3200, 0.035, 44, 3).Mix(Click(900, 0.03, 45, 2), 0.004, 0.5),
                0.35
            ),
            [Task + "Task_05_rub"] = Loop(() => TaskLoops.Scrub(), 0.4),
            [Task + "Task_05_rubbishFade"] = Shot(
                () =>
                    Whoosh(800, 6000, 0.5, 46, 0.3)
                        .Mix(Arpeggio(Bell, [15, 17, 19, 22], 0.05, 0.35, 0.5), 0.05, 0.5),
                0.45
            ),
            [Task + "Task_06_boom"] = Shot(() => Boom(47), 0.6),
            [Task + "Task_06_shot"] = Shot(
                () =>
                    Gen.Noise(Noise.White, 0.4, 48)
                        .LowPass(Env.Exp(9000, 600, 0.2))
                        .Times(Env.Perc(0.0005, 0.04))
                        .Mix(Thud(90, 0.25, 49, 0.8))
                        .Echo(0.09, 0.25, 0.3, 0.3),
                0.55
            ),
            [Task + "Task_07_rotateValue"] = Shot(() => Ratchet(0.45, 5, 50), 0.45),
            [Task + "Task_07_steamValveRun"] = Loop(() => TaskLoops.Steam(), 0.35),
            [Task + "Task_07_steamVoice"] = Shot(
                () =>
                    Hiss(1.2, 51, Env.Exp(1500, 4000, 1.2))
                        .Times(Env.Adsr(0.03, 0.3, 0.6, 0.6, 0.5))
                        .Mix(Whoosh(300, 900, 1.2, 52, 0.1), 0, 0.4),
                0.5
            ),
            [Task + "Task_08_water"] = Loop(() => TaskLoops.Water(), 0.4),
            [Task + "Task_12_clickButton"] = Shot(
                () =>
                    Click(1400, 0.05, 53, 3)
                        .Mix(Click(4200, 0.02, 54, 4), 0.012, 0.5)
                        .Mix(Gen.Tone(Shape.Sine, 300, 0.04).Times(Env.Perc(0.001, 0.01)), 0, 0.3),
                0.45
            ),
            [Task + "Task_15_machineFail"] = Shot(
                () => Alarm([-1, -1], 2, 0.18, Shape.Square, 900),
                0.35
            ),
            [Task + "Task_15_machineSus"] = Shot(
                () => Arpeggio(Bell, [12, 17], 0.07, 0.5, 0.9),
                0.45
            ),
            [Task + "Task_16_inflateO2"] = Shot(
                () =>
                    Hiss(0.9, 55, Env.Exp(600, 3000, 0.9))
                        .BandPass(Env.Exp(800, 2500, 0.9), 0.8)
                        .Times(Env.Adsr(0.05, 0.1, 0.9, 0.25, 0.6))
                        .Mix(Thud(120, 0.15, 56, 0.4)),
                0.45
            ),
            [Task + "Task_17_ding"] = Shot(
                () =>
                    Gen.Bell(Key.Degree(19), 1.0, 0.8)
                        .Mix(
                            Gen.Tone(Shape.Sine, Key.Degree(12), 1.0).Times(Env.Perc(0.002, 0.3)),
                            0,
                            0.3
                        ),
                0.45
            ),
            [Task + "Task_18_foodFall"] = Shot(
                () =>
                    Gen.Tone(Shape.Sine, Env.Exp(420, 130, 0.12), 0.25)
                        .Times(Env.Perc(0.002, 0.05))
                        .Mix(Thud(140, 0.2, 57, 0.5), 0.005)
                        .Mix(Click(700, 0.04, 58, 1.5), 0, 0.4),
                0.5
            ),
            [Task + "Task_19_fireFighting"] = Shot(
                () =>
                    Click(1200, 0.05, 59)
                        .Mix(
                            Hiss(1.0, 60, Env.Exp(3000, 1200, 0.2))
                                .BandPass(2500, 0.5)
                                .Times(Env.Adsr(0.02, 0.15, 0.75, 0.45, 0.55)),
                            0.02
                        ),
                0.5
            ),
            [Task + "Task_19_fireFightingLoop"] = Loop(() => TaskLoops.Spray(), 0.35),
            [Task + "Task_20_switchOut"] = Shot(
                () =>
                    Click(2400, 0.03, 61, 3)
                        .Mix(Click(800, 0.06, 62, 2), 0.008, 0.7)
                        .Mix(Thud(160, 0.08, 63, 0.3), 0.008),
                0.45
            ),
            [Task + "Task_21_communicationNoise"] = Shot(() => Radio(1.6, 64, voice: false), 0.4),
            [Task + "Task_21_communicationVoice"] = Shot(() => Radio(1.8, 65, voice: true), 0.45),
            [Task + "Task_play_piano"] = Shot(() => PianoPhrase(), 0.5),

            // The dressing room.
            [AvatarUi + "UI_Capture"] = Shot(
                () =>
                    Shutter(66).Mix(Hiss(0.25, 67, _ => 6000).Times(Env.Perc(0.001, 0.03)), 0, 0.3),
                0.5
            ),
            [AvatarUi + "UI_drive_open"] = Shot(
                () =>
                    Gen.Fm(Env.Exp(Key.Degree(1), Key.Degree(8), 0.4), 2, t => 1.5 * (1 - t), 0.5)
                        .Times(Env.Adsr(0.02, 0.1, 0.8, 0.15, 0.35))
                        .Mix(Chord(Bell, [8, 12], 0.5, 0.5), 0.35, 0.5),
                0.45
            ),
            [AvatarUi + "UI_drive_close"] = Shot(
                () =>
                    Gen.Fm(Env.Exp(Key.Degree(8), Key.Degree(1), 0.4), 2, t => 1.5 * t, 0.5)
                        .Times(Env.Adsr(0.02, 0.1, 0.8, 0.2, 0.3)),
                0.4
            ),
            [AvatarUi + "UI_save_success"] = Shot(
                () =>
                    Chord(Instruments.ElectricPiano, [1, 3, 5], 0.4, 0.7, 0.02)
                        .Mix(Chord(Instruments.ElectricPiano, [5, 8, 10], 0.6, 0.8, 0.02), 0.18)
                        .Reverb(0.2, 0.5, 0.6),
                0.45
            ),
            [AvatarUi + "UI_buy_success"] = Shot(
                () =>
                    Arpeggio(Bell, [15, 17, 19, 22], 0.055, 0.6, 1.1)
                        .Mix(Click(5000, 0.03, 68, 3), 0, 0.4)
                        .Mix(Click(5000, 0.03, 69, 3), 0.09, 0.3)
                        .Reverb(0.2, 0.5, 0.6),
                0.5
            ),
            ["Avatar/Audio/Show/Show_birth"] = Shot(() => Birth(), 0.5),
            ["Avatar/Audio/Bgm/Bgm_avatar"] = Loop(() => Music.Avatar(), 0.5),
        };
        // Adds two recipes for each trigger. Each foreach iteration has its own trigger and sex
        // variables, so the deferred lambdas keep the right pair even though they run long after
        // the loop has ended.
        foreach (var trigger in ShowSounds.Triggers)
        foreach (var sex in new[] { "Boy", "Girl" })
            all[$"Avatar/Audio/Show/Show_{trigger}_{sex}"] = Shot(
                () => ShowSounds.Cue(trigger, sex == "Girl"),
                0.5
            );
        // The midnight suit brings its own music to the dressing room.
        all["Avatar/Audio/Bgm/Midnight_Boy"] = Loop(() => ShowSounds.Midnight(false), 0.5);
        all["Avatar/Audio/Bgm/Midnight_Girl"] = Loop(() => ShowSounds.Midnight(true), 0.5);
        // Runs parallel to PianoKeys by index: k = 2 pairs the name 53 with degree 3. A longer
        // PianoKeys without matching names would throw here, during type initialisation.
        string[] keyNames = ["51", "52", "53", "54", "55", "56", "57"];
        for (var k = 0; k < PianoKeys.Length; k++)
        {
            // Copied to a local because the lambda runs later. A for loop shares one k among its
            // closures, so reading PianoKeys[k] inside the lambda would use the final k, 7, and go
            // out of range.
            var degree = PianoKeys[k];
            all[Task + "Task_10_playPiano_" + keyNames[k]] = Shot(
                () => Gen.Piano(Key.Degree(degree), 1.6, 0.85),
                0.4
            );
        }
        return all;
    }

    /// <summary>
    /// The 0.6 gain comes before the mixes and so softens only the pad. Six bells start 0.05 s
    /// apart from 0.05, the last at 0.30, while the whoosh swells towards its peak near 0.4 s.
    /// Reverb comes last so that all layers share one room.
    /// </summary>
    private static Wave RewardTitle() =>
        Chord(Instruments.Pad, [1, 3, 5, 8], 1.2, 0.8)
            .Gain(0.6)
            .Mix(Arpeggio(Bell, [8, 10, 12, 15, 17, 19], 0.05, 0.8, 0.9), 0.05)
            .Mix(Whoosh(500, 8000, 0.5, 70, 0.8), 0, 0.25)
            .Reverb(0.3, 0.6, 1);

    /// <summary>
    /// The pitch slides twelve scale degrees, from B4 down to D3, in 1.0 s and holds there for the
    /// last 0.1 s. The release of 0.4 s from 0.7 ends with the 1.1 s tone. Thud falls from 86.4 to
    /// 48 Hz in its first 0.06 s, and its decay is the smaller of 0.175 and 4 / 48, about 0.083 s.
    /// </summary>
    private static Wave Die() =>
        Gen.Tone(Shape.Triangle, Env.Exp(Key.Degree(6), Key.Degree(-6), 1.0), 1.1)
            .LowPass(2000)
            .Times(Env.Adsr(0.01, 0.2, 0.7, 0.4, 0.7))
            .Mix(Thud(48, 0.7, 71, 1.2), 0.05)
            .Reverb(0.25, 0.6, 0.8);

    /// <summary>
    /// Three clicks at 0, 0.06 and 0.07 s, the last two close enough to be heard almost as one.
    /// They use seed, seed + 1 and seed + 2, so a call takes up three consecutive seeds.
    /// </summary>
    private static Wave Shutter(int seed) =>
        Click(4500, 0.03, seed, 2)
            .Mix(Click(2000, 0.05, seed + 1, 2), 0.06, 0.8)
            .Mix(Click(3000, 0.02, seed + 2, 3), 0.07, 0.4);

    private static Wave ShipBell()
    {
        // Degree -2 lies seven degrees, one octave, below the bell's 5 and adds a hum under the
        // strike that dies on its own envelope.
        var strike = Gen.Bell(Key.Degree(5), 1.6, 0.7)
            .Mix(Gen.Tone(Shape.Sine, Key.Degree(-2), 1.6).Times(Env.Perc(0.002, 0.6)), 0, 0.4);
        // An empty wave collects both strikes because Mix writes into its receiver; calling it on
        // strike itself would alter the wave that is about to be copied. The second strike comes
        // 0.45 s later and slightly softer.
        return Wave.Silence(0).Mix(strike).Mix(strike.Copy(), 0.45, 0.9).Reverb(0.3, 0.7, 1);
    }

    /// <summary>
    /// Spreads one chord over two registers: degrees 1, 3, 5, 8 become a pad on -6, -4, -2, 1 and a
    /// run on 8, 10, 12, 15. Brightness acts only through the velocity of the run, so 0.6 gives
    /// 0.48. Reverb is left to the caller.
    /// </summary>
    private static Wave Reveal(int[] degrees, double brightness, bool dark = false)
    {
        // Instruments.Pad adds 0.5 s to the length it is asked for, so 2.2 becomes the 2.7 given
        // to the swell. Change these together. The swell is applied before the other layers are
        // mixed in, so it shapes the pad alone.
        var wave = Chord(Instruments.Pad, degrees.Select(d => d - 7).ToArray(), 2.2, 0.9)
            .Times(Env.Swell(2.7, 0.45));
        // Four notes 0.18 s apart starting at 0.3 put the last one at 0.84, while the pad is still
        // rising towards its peak at about 1.2 s.
        wave.Mix(
            Arpeggio(
                dark ? Instruments.ElectricPiano : Instruments.Vibes,
                degrees.Select(d => d + 7).ToArray(),
                0.18,
                1.2,
                0.8 * brightness
            ),
            0.3,
            0.8
        );
        // The dark version gets a low impact at the very start, the bright one a rising sweep.
        // These go in after the pad's swell, so the impact keeps its sharp attack.
        if (dark)
            wave.Mix(Thud(45, 1.2, 72, 1.5), 0, 0.8);
        else
            wave.Mix(Whoosh(400, 5000, 1.0, 73, 0.8), 0, 0.3);
        return wave;
    }

    /// <summary>
    /// Plays the degrees in the order given, so the fall comes from the caller's array. With four
    /// degrees at the default step the last note starts at 0.66 s, and the base length is 4 * 0.22
    /// + 0.9 = 1.78 s.
    /// </summary>
    private static Wave Descent(int[] degrees, Instrument instrument, double step = 0.22) =>
        Arpeggio(instrument, degrees, step, 0.9, 0.7);

    /// <summary>
    /// Each inner array is one chord and they may differ in size, since Arpeggio, which Chord
    /// calls, scales notes by one over the square root of their count. An empty outer array gives
    /// an empty wave.
    /// </summary>
    private static Wave Cadence(int[][] chords, Instrument instrument, double step)
    {
        var wave = Wave.Silence(0);
        // Chords last 1.3 steps, so each overlaps the next: at step 0.9 a chord is asked for 1.17
        // s and the next enters 0.27 s before that ends. The last chord is mixed at full level so
        // the sequence settles on it.
        for (var i = 0; i < chords.Length; i++)
            wave.Mix(
                Chord(instrument, chords[i], step * 1.3, 0.7, 0.015),
                i * step,
                i == chords.Length - 1 ? 1 : 0.8
            );
        return wave;
    }

    private static Wave Fanfare()
    {
        // The pickup notes fall at 0, 0.11, 0.22 and 0.33, which makes 0.44 the next place in the
        // rhythm. The chord, pad and kick all land there, so a new step means moving those three
        // offsets to four times the step.
        var wave = Arpeggio(Instruments.Marimba, [5, 8, 10, 12], 0.11, 0.5);
        wave.Mix(Chord(Instruments.ElectricPiano, [8, 10, 12, 15], 1.8, 0.9, 0.01), 0.44);
        wave.Mix(Chord(Instruments.Pad, [1, 5, 8, 10], 2.2, 0.8), 0.44, 0.6);
        // The bells enter 0.06 s after the main chord, one of their own steps, so they sparkle
        // over it instead of hiding its attack.
        wave.Mix(Arpeggio(Bell, [15, 17, 19, 22], 0.06, 1.0, 0.7), 0.5, 0.5);
        wave.Mix(Instruments.Kick(), 0.44, 0.6);
        return wave;
    }

    /// <summary>Two tones in turn, for alarms and refusals.</summary>
    private static Wave Alarm(int[] degrees, int repeats, double tone, Shape shape, double cutoff)
    {
        // Starts empty and grows as tones are added. Equal degrees, as in Task_15_machineFail,
        // turn the alternation into one repeated beep.
        var wave = Wave.Silence(0);
        // The tone's index over both loops sets its start, so tones follow end to end. Two degrees
        // repeated 3 times at 0.22 s give six tones, the last starting at 1.10 and ending at 1.32.
        // The release takes the final 0.05 s of each, which keeps equal neighbours apart and
        // requires tone to be longer than that.
        for (var r = 0; r < repeats; r++)
        for (var i = 0; i < degrees.Length; i++)
            wave.Mix(
                Gen.Tone(shape, Key.Degree(degrees[i]), tone)
                    .LowPass(cutoff)
                    .Times(Env.Adsr(0.01, 0.05, 0.8, 0.05, tone - 0.05)),
                (r * degrees.Length + i) * tone
            );
        return wave;
    }

    private static Wave MeetingBell()
    {
        // An old ship's alarm bell: a fast hammer on one bell, then a last strike left to ring.
        var wave = Wave.Silence(0);
        // Strikes come every 0.075 s and last 0.5 s, so up to seven sound together, hence the
        // halved level. The last begins at 0.675.
        for (var i = 0; i < 10; i++)
            wave.Mix(Gen.Bell(Key.Degree(12), 0.5, 0.9), i * 0.075, 0.5);
        // The closing strike at 0.75 is the next step of the same 0.075 s rhythm, so changing the
        // count or spacing of the loop means moving it too. Degree 8 adds a lower bell beneath it.
        return wave.Mix(Gen.Bell(Key.Degree(12), 1.4, 1), 0.75)
            .Mix(Gen.Bell(Key.Degree(8), 1.4, 0.6), 0.75, 0.5)
            .Reverb(0.25, 0.6, 0.8);
    }

    /// <summary>
    /// The noise band follows the motor at three times its pitch: a rise from 200 to 520 Hz moves
    /// the band from 600 to 1560. Swapping from and to turns an opening into a closing. The release
    /// starts at seconds - 0.08 and ends with the wave, so seconds must exceed 0.08.
    /// </summary>
    private static Wave Servo(double from, double to, double seconds, int seed) =>
        Gen.Tone(Shape.Saw, Env.Exp(from, to, seconds), seconds)
            .LowPass(1500)
            .Gain(0.4)
            .Mix(
                Gen.Noise(Noise.Pink, seconds, seed)
                    .BandPass(Env.Exp(from * 3, to * 3, seconds), 2),
                0,
                0.5
            )
            .Times(Env.Adsr(0.04, 0.1, 0.8, 0.08, seconds - 0.08));

    /// <summary>
    /// The sweep runs from 30 down to 4 times hum, so hum = 120 falls from 3600 to 480 Hz. Crackle
    /// gets 300 spikes a second, 75 for a 0.25 s zap. The opening burst uses seed + 1, so it draws
    /// on a different random sequence from the crackle.
    /// </summary>
    private static Wave Zap(double seconds, int seed, double hum) =>
        Gen.Tone(Shape.Saw, Env.Exp(hum * 30, hum * 4, seconds), seconds)
            .LowPass(5000)
            .Times(Env.Perc(0.001, seconds * 0.25))
            .Mix(Gen.Crackle(seconds, 300, seed).HighPass(1500), 0, 0.7)
            .Mix(
                Gen.Noise(Noise.White, seconds, seed + 1)
                    .HighPass(3000)
                    .Times(Env.Perc(0.0005, 0.02)),
                0,
                0.6
            );

    /// <summary>
    /// Three layers cover different ranges: brown noise that darkens from 2500 to 120 Hz, a sine
    /// dropping from 90 to 30 Hz, and a brief white crack. Drive is applied to their sum and Reverb
    /// to the driven result, so changing one layer's level also changes what reaches Drive, and
    /// reordering the last two calls changes the tail.
    /// </summary>
    private static Wave Boom(int seed) =>
        Gen.Noise(Noise.Brown, 1.6, seed)
            .LowPass(Env.Exp(2500, 120, 0.8))
            .Times(Env.Perc(0.003, 0.35))
            .Edges()
            .Gain(1.5)
            .Mix(
                Gen.Tone(Shape.Sine, Env.Exp(90, 30, 0.6), 1.2)
                    .Times(Env.Perc(0.003, 0.3))
                    .Edges(0.003, 0.2),
                0,
                0.9
            )
            .Mix(
                Gen.Noise(Noise.White, 0.2, seed + 1)
                    .LowPass(5000)
                    .Times(Env.Perc(0.0005, 0.03))
                    .Edges(),
                0,
                0.5
            )
            .Drive(1.5)
            .Reverb(0.2, 0.7, 0.8);

    /// <summary>
    /// A quiet band of noise carries the turning motion, and the clanks on top mark the teeth.
    /// </summary>
    private static Wave Ratchet(double seconds, int teeth, int seed)
    {
        var wave = Gen.Noise(Noise.Pink, seconds, seed)
            .BandPass(700, 3)
            .Times(Env.Swell(seconds, 0.5))
            .Gain(0.25);
        // Teeth are spread evenly after a 0.02 s lead: five over 0.45 s fall at 0.02, 0.11, 0.20,
        // 0.29 and 0.38. Seconds is a double, so the division keeps its fraction. Pitch climbs by
        // 25 Hz a tooth, and the last clank runs 0.01 s past the noise, lengthening the wave.
        for (var i = 0; i < teeth; i++)
            wave.Mix(Clank(900 + i * 25, 0.08, seed + i), i * seconds / teeth + 0.02, 0.5);
        return wave;
    }

    /// <summary>
    /// Static alone, or static under a synthetic voice. The noise drops from 0.6 to 0.25 when a
    /// voice has to be heard over it; the crackle is mixed after that gain and stays at the same
    /// level in both cases.
    /// </summary>
    private static Wave Radio(double seconds, int seed, bool voice)
    {
        var wave = Gen.Noise(Noise.White, seconds, seed)
            .BandPass(2000, 0.7)
            .Gain(voice ? 0.25 : 0.6)
            .Mix(Gen.Crackle(seconds, 40, seed + 1), 0, 0.4);
        if (voice)
        {
            // A voice heard through a speaker: a buzzing source with moving vowel formants, syllable by syllable.
            var random = new Random(seed);
            // One continuous source for the whole transmission, its pitch drifting 8 percent
            // either side of 130 Hz, about 120 to 140. Syllables are cut from it, so the
            // intonation carries on from one to the next.
            var source = Gen.Tone(Shape.Saw, t => 130 * (1 + 0.08 * Math.Sin(t * 3.1)), seconds);
            var syllables = Wave.Silence(seconds);
            // Stopping at seconds - 0.25 keeps the slice below in bounds: a syllable is shorter
            // than 0.20 s, so it ends at least 0.05 s before the source does. Starts are 0.16 to
            // 0.26 s apart, so a long syllable can overlap the next, and Mix adds them. If seconds
            // is 0.35 or less, no syllable is made.
            for (var at = 0.1; at < seconds - 0.25; at += 0.16 + random.NextDouble() * 0.1)
            {
                // The order of the random draws is part of the sound: two formants, the length,
                // then the step to the next start. Adding or moving a draw changes every later
                // syllable for the same seed.
                var f1 = 400 + random.NextDouble() * 500;
                var f2 = 1100 + random.NextDouble() * 1200;
                var length = 0.12 + random.NextDouble() * 0.08;
                var start = Wave.Frames(at);
                // ToArray gives the syllable its own samples, so filtering it leaves the shared
                // source untouched.
                var part = new Wave(source.Data.AsSpan(start, Wave.Frames(length)).ToArray());
                // The copy is taken before part is filtered, so both formants are cut from the raw
                // slice. Without it the second band would work on what the first had already
                // narrowed.
                var vowel = part.Copy().BandPass(f1, 5).Mix(part.BandPass(f2, 6), 0, 0.7);
                // The swell spans exactly the syllable's length, bringing its cut ends down so
                // that they do not click.
                syllables.Mix(vowel.Times(Env.Swell(length, 0.3)), at);
            }
            // The formant filters leave only narrow bands of the source, and the 2.5 level lifts
            // the voice above the static. The extra band-pass covers the voice as a whole, like a
            // small speaker.
            wave.Mix(syllables.BandPass(1500, 0.6), 0, 2.5);
        }
        return wave.Times(Env.Adsr(0.02, 0.1, 0.9, 0.15, seconds - 0.15));
    }

    private static Wave PianoPhrase()
    {
        // A few bars heard through the lounge door: a little tune over a left hand.
        var score = new Score(96, 2);
        // The lengths add up to 18 half beats, or 9 beats. The closing 8.4 starts at beat 7 and
        // holds over the left hand's last entry at beat 8.
        score.Melody(
            Instruments.Piano,
            "12.2 10.1 12.1 15.2 13.1 12.1 10.2 11.1 10.1 9.2 8.4",
            0,
            0.7,
            0.6,
            0.1
        );
        // Each left-hand chord is a root with the degrees 4 and 7 above it, a fifth and an octave,
        // and lasts two beats until the next. The roots follow degrees 1, 6, 4 and 5 in low
        // octaves.
        foreach (
            var (beat, chord) in new[]
            {
                (0.0, new[] { -6, -2, 1 }),
                (2.0, new[] { -8, -4, -1 }),
                (4.0, new[] { -10, -6, -3 }),
                (6.0, new[] { -9, -5, -2 }),
            }
        )
            score.Chord(Instruments.Piano, chord, beat, 2, 0.5, 0.4, -0.1, strum: 0.03);
        // These two notes bring the left hand home to D in two octaves at beat 8, which is already
        // the end of the two bars given to Score.
        score.Note(Instruments.Piano, -6, 8, 2, 0.5, 0.5);
        score.Note(Instruments.Piano, 1, 8, 2, 0.5, 0.4);
        // Returns a plain wave, because this phrase is played once through Shot, unlike the Music
        // pieces, which call Render and loop.
        return score.Unfolded().Reverb(0.25, 0.6, 1);
    }

    private static Wave Birth()
    {
        // The gain applies to the whoosh only, since the other layers are added afterwards. Its
        // swell peaks at 0.7 of 1.4 s, about 0.98 s.
        var wave = Whoosh(300, 6000, 1.4, 74, 0.7).Gain(0.5);
        // Seven bells 0.07 s apart from 0.3 place the last at 0.72, so the run is complete before
        // the whoosh reaches its peak.
        wave.Mix(Arpeggio(Bell, [8, 10, 12, 15, 17, 19, 22], 0.07, 0.8, 0.7), 0.3, 0.7);
        wave.Mix(Chord(Instruments.Pad, [1, 5, 8, 10], 1.8, 0.8), 0.2, 0.6);
        return wave.Reverb(0.35, 0.8, 1.2);
    }
}
