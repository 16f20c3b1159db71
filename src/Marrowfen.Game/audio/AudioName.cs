/*
 * Maps sound identifiers to the asset paths that the sound service takes as keys. AudioPathDef
 * holds the folder roots, and AudioName appends a subfolder and a file name to them at compile
 * time, so a caller passes one finished string. AudioController hands that string to the backend,
 * which adds an extension to find the clip and uses the bare path as the key of its cache, play
 * counts and timers. Changing a value here therefore means renaming the asset with it.
 */
namespace Marrowfen;

/// <summary>The roots of the sound folders, relative to the asset root.</summary>
public static class AudioPathDef
{
    /// <summary>
    /// Each root ends with a slash because the names below are joined to it directly; without it
    /// "UI/UI_click_btn" would give "Common/AudioUI/UI_click_btn".
    /// </summary>
    public const string CommonAudioPath = "Common/Audio/";
    public const string MarrowfenAudioPath = "Marrowfen/Audio/";
    /// <summary>
    /// The two constants after this one repeat the folder as literals and are not built from it, so
    /// moving the Avatar folder means changing three values.
    /// </summary>
    public const string AvatarAudioPath = "Avatar/Audio/";
    public const string AvatarAudioShowPath = "Avatar/Audio/Show/";
    /// <summary>
    /// AvatarAnimationController keeps its own copies of this root and the Show root in BgmPath and
    /// ShowSoundPath and builds suit sounds from them, so the pairs have to change together.
    /// </summary>
    public const string AvatarAudioBgmPath = "Avatar/Audio/Bgm/";
}

/// <summary>Every sound of the game by asset path without extension, named like the file.</summary>
public static class AudioName
{
    /// <summary>
    /// Marks an idle music channel: curBgmName starts with this value and BGMStop puts it back. It
    /// has to remain a compile-time constant because it is the default argument of
    /// BGMNormalRoomStop. It is no stop command: BGMPlay with it returns at once when no track is
    /// set, and otherwise looks for a clip of that name.
    /// </summary>
    public const string None = "None";

    /// <summary>
    /// The value is "Common/Audio/UI/UI_click_btn"; GetResAudioClip tries it with ".wav" first and
    /// then with ".mp3", so an extension written here would be doubled.
    /// </summary>
    public const string UI_click_btn = AudioPathDef.CommonAudioPath + "UI/UI_click_btn";
    public const string UI_open_panel = AudioPathDef.CommonAudioPath + "UI/UI_open_panel";
    public const string UI_close_panel = AudioPathDef.CommonAudioPath + "UI/UI_close_panel";
    public const string UI_start_btn = AudioPathDef.CommonAudioPath + "UI/UI_start_btn";
    public const string UI_send_message = AudioPathDef.CommonAudioPath + "UI/UI_send_message";
    public const string UI_guide_message = AudioPathDef.CommonAudioPath + "UI/UI_guide_message";
    /// <summary>
    /// Capitals count: the backend's dictionaries and its clip-name test compare ordinally, so
    /// "UI_getreward_title" would be a different key with its own play count.
    /// </summary>
    public const string UI_GetReward_Title = AudioPathDef.CommonAudioPath + "UI/UI_GetReward_Title";
    public const string UI_GetReward_Item = AudioPathDef.CommonAudioPath + "UI/UI_GetReward_Item";

    /// <summary>
    /// Nothing in the path makes a sound music. BGMPlay puts it on the single looping channel,
    /// whereas SoundPlay would play the same path as an effect, scaled by the effect rate instead
    /// of the music rate.
    /// </summary>
    public const string Bgm_task = AudioPathDef.MarrowfenAudioPath + "Bgm/Bgm_task";
    public const string Bgm_chat = AudioPathDef.MarrowfenAudioPath + "Bgm/Bgm_chat";

    public const string Character_attack =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_attack";
    public const string Character_die = AudioPathDef.MarrowfenAudioPath + "Character/Character_die";
    public const string Character_jump_in =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_jump_in";
    public const string Character_jump_out =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_jump_out";
    /// <summary>
    /// The footsteps are separate paths, so each has its own cached clip and its own allowance of
    /// MaxAudioCount plays at a time. The caller picks the variant, as the backend does not choose
    /// between them.
    /// </summary>
    public const string Character_foot_iron =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_iron";
    public const string Character_foot_rug =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_rug";
    public const string Character_foot_wood =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_wood";
    public const string Character_foot_1 =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_1";
    public const string Character_foot_2 =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_2";
    public const string Character_foot_3 =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_foot_3";
    public const string Character_Record =
        AudioPathDef.MarrowfenAudioPath + "Character/Character_Record";

    /// <summary>
    /// The path does not decide the ambience channel. BGMNormalRoomPlay and BGMSpecialRoomPlay take
    /// whatever path they are given, and a sound from this group can equally go through SoundPlay.
    /// </summary>
    public const string Room_normal_2 = AudioPathDef.MarrowfenAudioPath + "Room/Room_normal_2";
    public const string Room_board = AudioPathDef.MarrowfenAudioPath + "Room/Room_board";
    public const string Room_captain = AudioPathDef.MarrowfenAudioPath + "Room/Room_captain";
    public const string Room_cabin = AudioPathDef.MarrowfenAudioPath + "Room/Room_cabin";
    public const string Room_game = AudioPathDef.MarrowfenAudioPath + "Room/Room_game";
    public const string Room_open_door = AudioPathDef.MarrowfenAudioPath + "Room/Room_open_door";
    public const string Room_close_door = AudioPathDef.MarrowfenAudioPath + "Room/Room_close_door";

    public const string State_crewmate_into =
        AudioPathDef.MarrowfenAudioPath + "State/State_crewmate_into";
    public const string State_crewmate_leave =
        AudioPathDef.MarrowfenAudioPath + "State/State_crewmate_leave";
    public const string State_imposter_into =
        AudioPathDef.MarrowfenAudioPath + "State/State_imposter_into";
    public const string State_imposter_leave =
        AudioPathDef.MarrowfenAudioPath + "State/State_imposter_leave";
    public const string State_no_leave = AudioPathDef.MarrowfenAudioPath + "State/State_no_leave";
    public const string State_die = AudioPathDef.MarrowfenAudioPath + "State/State_die";
    public const string State_find_die = AudioPathDef.MarrowfenAudioPath + "State/State_find_die";
    public const string State_meeting = AudioPathDef.MarrowfenAudioPath + "State/State_meeting";
    public const string State_my_turn = AudioPathDef.MarrowfenAudioPath + "State/State_my_turn";
    public const string State_gameover_fail =
        AudioPathDef.MarrowfenAudioPath + "State/State_gameover_fail";
    public const string State_gameover_success =
        AudioPathDef.MarrowfenAudioPath + "State/State_gameover_success";
    public const string State_gameover_out =
        AudioPathDef.MarrowfenAudioPath + "State/State_gameover_out";
    public const string State_gameoverreason =
        AudioPathDef.MarrowfenAudioPath + "State/State_gameoverreason";

    /// <summary>
    /// The number in a Task_ name is only text in the path: the sound service does not parse it, so
    /// gaps in the sequence, such as the one after 08, have no effect.
    /// </summary>
    public const string Task_00_taskClose =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_00_taskClose";
    public const string Task_00_taskOpen =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_00_taskOpen";
    public const string Task_00_taskComplete =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_00_taskComplete";
    public const string Task_00_urgentTask =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_00_urgentTask";
    public const string Task_00_downloadData =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_00_downloadData";
    public const string Task_01_openDoor =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_01_openDoor";
    public const string Task_01_closeDoor =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_01_closeDoor";
    public const string Task_01_electricity01 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_01_electricity01";
    public const string Task_01_electricity02 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_01_electricity02";
    public const string Task_01_electricity03 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_01_electricity03";
    public const string Task_02_di = AudioPathDef.MarrowfenAudioPath + "Task/Task_02_di";
    public const string Task_02_moveCard =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_02_moveCard";
    public const string Task_03_machineRun =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_03_machineRun";
    /// <summary>
    /// Begins with the whole of Task_03_machineRun, which does not confuse the two: Plays tests how
    /// the path ends, and this one ends in "RunLow".
    /// </summary>
    public const string Task_03_machineRunLow =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_03_machineRunLow";
    public const string Task_04_scan = AudioPathDef.MarrowfenAudioPath + "Task/Task_04_scan";
    public const string Task_04_write = AudioPathDef.MarrowfenAudioPath + "Task/Task_04_write";
    public const string Task_05_rub = AudioPathDef.MarrowfenAudioPath + "Task/Task_05_rub";
    public const string Task_05_rubbishFade =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_05_rubbishFade";
    public const string Task_06_boom = AudioPathDef.MarrowfenAudioPath + "Task/Task_06_boom";
    public const string Task_06_shot = AudioPathDef.MarrowfenAudioPath + "Task/Task_06_shot";
    public const string Task_07_rotateValue =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_07_rotateValue";
    public const string Task_07_steamValveRun =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_07_steamValveRun";
    public const string Task_07_steamVoice =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_07_steamVoice";
    public const string Task_08_water = AudioPathDef.MarrowfenAudioPath + "Task/Task_08_water";
    public const string Task_10_playPiano_51 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_51";
    public const string Task_10_playPiano_52 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_52";
    public const string Task_10_playPiano_53 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_53";
    public const string Task_10_playPiano_54 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_54";
    public const string Task_10_playPiano_55 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_55";
    public const string Task_10_playPiano_56 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_56";
    public const string Task_10_playPiano_57 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_10_playPiano_57";
    public const string Task_12_clickButton =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_12_clickButton";
    public const string Task_15_machineFail =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_15_machineFail";
    public const string Task_15_machineSus =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_15_machineSus";
    public const string Task_16_inflateO2 =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_16_inflateO2";
    public const string Task_17_ding = AudioPathDef.MarrowfenAudioPath + "Task/Task_17_ding";
    public const string Task_18_foodFall =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_18_foodFall";
    public const string Task_19_fireFighting =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_19_fireFighting";
    /// <summary>
    /// The name does not make it repeat; looping comes from the isLoop argument of SoundPlay.
    /// </summary>
    public const string Task_19_fireFightingLoop =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_19_fireFightingLoop";
    public const string Task_20_switchOut =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_20_switchOut";
    public const string Task_21_communicationNoise =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_21_communicationNoise";
    public const string Task_21_communicationVoice =
        AudioPathDef.MarrowfenAudioPath + "Task/Task_21_communicationVoice";
    public const string Task_play_piano = AudioPathDef.MarrowfenAudioPath + "Task/Task_play_piano";

    /// <summary>
    /// Shares the UI_ prefix with the names at the top but lies under the Avatar root, so the
    /// prefix alone does not tell the folder.
    /// </summary>
    public const string UI_Capture = AudioPathDef.AvatarAudioPath + "UI/UI_Capture";
    public const string UI_drive_open = AudioPathDef.AvatarAudioPath + "UI/UI_drive_open";
    public const string UI_drive_close = AudioPathDef.AvatarAudioPath + "UI/UI_drive_close";
    public const string UI_save_success = AudioPathDef.AvatarAudioPath + "UI/UI_save_success";
    public const string UI_buy_success = AudioPathDef.AvatarAudioPath + "UI/UI_buy_success";

    /// <summary>
    /// Has no sex suffix, so AvatarAnimationController.playSound does not arrive at it: for the
    /// trigger "birth" and Sex.Girl it builds "Show_birth_Girl".
    /// </summary>
    public const string Show_birth = AudioPathDef.AvatarAudioShowPath + "Show_birth";

    /// <summary>
    /// Suit music is composed at run time from the folder, the suit's bg text and the sex, so those
    /// tracks are not listed here; this one is a fixed path in the same folder.
    /// </summary>
    public const string Bgm_avatar = AudioPathDef.AvatarAudioBgmPath + "Bgm_avatar";
}
